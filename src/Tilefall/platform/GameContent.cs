using System.Reflection;
using Tilefall.Art;
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Generated art and sound, made once per process (worlds share them) and installed into each world.</summary>
public static class GameContent
{
    static readonly object Gate = new();
    static (string? dir, ArtLibrary lib)? _art;
    static (string? dir, SoundLibrary lib)? _sound;

    public static ArtLibrary Art(string? overrideDir)
    {
        lock (Gate)
        {
            if (_art is not { } a || a.dir != overrideDir) _art = (overrideDir, ArtLibrary.Generate(overrideDir));
            return _art.Value.lib;
        }
    }

    public static SoundLibrary Sound(string? overrideDir)
    {
        lock (Gate)
        {
            if (_sound is not { } s || s.dir != overrideDir) _sound = (overrideDir, SoundLibrary.Generate(overrideDir));
            return _sound.Value.lib;
        }
    }

    public static void Install(World world, GameOptions options)
    {
        var art = Art(options.ArtOverrideDir);
        var sound = Sound(options.ArtOverrideDir);
        foreach (var w in art.Warnings) world.Log.Warning(w);
        foreach (var w in sound.Warnings) world.Log.Warning(w);
        GameArt.Source = name => art.TryGet(name, out var s) ? s : null;
        Backdrop.Pictures = art.Backdrop;
        GameArt.Backdrops = art.Backdrop;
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
