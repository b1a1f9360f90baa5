using System.Diagnostics;
using System.Reflection;
using Tilefall.Art;
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Generated art and sound, made once per process (worlds share them) and installed into each world.</summary>
public static class GameContent
{
    static readonly object Gate = new();
    static (string? dir, Task<ArtLibrary> lib)? _art;
    static (string? dir, Task<SoundLibrary> lib)? _sound;

    /// <summary>How long painting the pictures and making the sounds took (each on its own threads).</summary>
    public static TimeSpan ArtTime { get; private set; }
    public static TimeSpan SoundTime { get; private set; }

    /// <summary>
    /// Starts making the pictures and the sounds side by side in the background, so a host can open its
    /// window meanwhile; <see cref="Art"/> and <see cref="Sound"/> wait for them.
    /// </summary>
    public static void Prepare(string? overrideDir)
    {
        lock (Gate)
        {
            if (_art is not { } a || a.dir != overrideDir) _art = (overrideDir, Task.Run(() => Timed(() => ArtLibrary.Generate(overrideDir), t => ArtTime = t)));
            if (_sound is not { } s || s.dir != overrideDir) _sound = (overrideDir, Task.Run(() => Timed(() => SoundLibrary.Generate(overrideDir), t => SoundTime = t)));
        }
    }

    static T Timed<T>(Func<T> make, Action<TimeSpan> took)
    {
        var clock = Stopwatch.StartNew();
        var made = make();
        took(clock.Elapsed);
        return made;
    }

    public static ArtLibrary Art(string? overrideDir)
    {
        Task<ArtLibrary> task;
        lock (Gate)
        {
            if (_art is not { } a || a.dir != overrideDir) Prepare(overrideDir);
            task = _art!.Value.lib;
        }
        return task.GetAwaiter().GetResult();
    }

    public static SoundLibrary Sound(string? overrideDir)
    {
        Task<SoundLibrary> task;
        lock (Gate)
        {
            if (_sound is not { } s || s.dir != overrideDir) Prepare(overrideDir);
            task = _sound!.Value.lib;
        }
        return task.GetAwaiter().GetResult();
    }

    public static void Install(World world, GameOptions options)
    {
        Prepare(options.ArtOverrideDir);
        var art = Art(options.ArtOverrideDir);
        var sound = Sound(options.ArtOverrideDir);
        foreach (var w in art.Warnings) world.Log.Warning(w);
        foreach (var w in sound.Warnings) world.Log.Warning(w);
        GameArt.Source = name => art.TryGet(name, out var s) ? s : null;
        Backdrop.Pictures = art.Backdrop;
        GameArt.Backdrops = art.Backdrop;
        MapScene.Pictures = MapPicturePainter.For;
        Banks.Sounds = () => new SoundBank { Fill = bank => Fill(bank, sound), Music = sound.GetAll(SoundNames.Music).ToArray() };
    }

    /// <summary>Each clip field of the sound bank gets the clips of its own name.</summary>
    static void Fill(SoundBase bank, SoundLibrary sound)
    {
        foreach (var f in typeof(SoundBase).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(AudioClip) && sound.TryGet(f.Name, 0, out var clip)) f.SetValue(bank, clip);
            else if (f.FieldType == typeof(AudioClip[]) && sound.Clips.ContainsKey(f.Name)) f.SetValue(bank, sound.GetAll(f.Name).ToArray());
        }
    }
}
