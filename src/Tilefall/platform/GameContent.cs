using System.Diagnostics;
using Tilefall.Art;
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Generated art and sound, made once per process (worlds share them) and installed into each world.</summary>
public static class GameContent
{
    static readonly object Gate = new();
    static (string? dir, bool deferred, Task<ArtLibrary> lib)? _art;
    static (string? dir, bool deferred, Task<SoundLibrary> lib)? _sound;

    /// <summary>How long painting the pictures and making the sounds took (each on its own threads).</summary>
    public static TimeSpan ArtTime { get; private set; }
    public static TimeSpan SoundTime { get; private set; }

    /// <summary>
    /// Starts making the pictures and the sounds side by side in the background, so a host can open its
    /// window meanwhile; <see cref="Art"/> and <see cref="Sound"/> wait for them.
    /// </summary>
    public static void Prepare(string? overrideDir) => Prepare(overrideDir, deferred: false);

    /// <param name="deferred">
    /// Pixels and samples are made only when first read (see <see cref="Install"/>): a window that
    /// paints the few pictures its first frame shows opens sooner, and makes the rest after that frame
    /// (<see cref="MakeRestInBackground"/>).
    /// </param>
    public static void Prepare(string? overrideDir, bool deferred)
    {
        lock (Gate)
        {
            // A deferred library serves anyone; one that will be drawn and heard replaces a deferred one.
            if (_art is not { } a || a.dir != overrideDir || (a.deferred && !deferred)) _art = (overrideDir, deferred, Task.Run(() =>
            {
                var art = Timed(() => ArtLibrary.Generate(overrideDir, deferred), t => ArtTime = t);
                // The large level backdrops follow, off the game's thread, before a level asks for one.
                if (!deferred) art.PaintBackdropsInBackground();
                return art;
            }));
            if (_sound is not { } s || s.dir != overrideDir || (s.deferred && !deferred))
                _sound = (overrideDir, deferred, Task.Run(() => Timed(() => SoundLibrary.Generate(overrideDir, deferred), t => SoundTime = t)));
        }
    }

    /// <summary>
    /// After <see cref="Prepare(string?, bool)"/> left them for later: the level backdrops and every clip not made
    /// yet but the later regions' map tracks, made on other threads (the pictures of the atlas are the renderer's to paint).
    /// </summary>
    public static void MakeRestInBackground(string? overrideDir)
    {
        Art(overrideDir).PaintBackdropsInBackground();
        var clips = new List<AudioClip>();
        foreach (var (name, variants) in Sound(overrideDir).Clips)
            for (int i = 0; i < variants.Count; i++)
            {
                // The later regions' map tracks (two minutes each) are made when first played: a player far from
                // them keeps that memory.
                if (name == SoundNames.Music && i > MusicBase.LevelTracks) continue;
                if (!variants[i].HasSamples) clips.Add(variants[i]);
            }
        Task.Run(() => Parallel.ForEach(clips, c => _ = c.Samples));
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

    /// <summary>
    /// Installs the pictures and sounds into a world. Pixels and the music are made only when something reads
    /// them: headless runs (tests, the simulator, the benches) never do, and the window, which called
    /// <see cref="Prepare(string?, bool)"/> first, reads what each frame draws and makes the rest after its first
    /// (<see cref="MakeRestInBackground"/>). Sizes and clip lengths are exact either way, so play is the same.
    /// The libraries may still be in the making when this returns: the first picture or sound asked for waits
    /// for them (and logs their warnings), so the rest of the install goes on meanwhile.
    /// </summary>
    public static void Install(World world, GameOptions options)
    {
        Prepare(options.ArtOverrideDir, deferred: true);
        Task<ArtLibrary> artTask;
        Task<SoundLibrary> soundTask;
        lock (Gate) (artTask, soundTask) = (_art!.Value.lib, _sound!.Value.lib);
        var made = new Lazy<Libraries>(() =>
        {
            var art = artTask.GetAwaiter().GetResult();
            var sound = soundTask.GetAwaiter().GetResult();
            foreach (var w in art.Warnings) world.Log.Warning(w);
            foreach (var w in sound.Warnings) world.Log.Warning(w);
            return new Libraries(art, sound);
        });
        GameArt.Source = name => made.Value.Art.TryGet(name, out var s) ? s : null;
        GameArt.Backdrops = look => made.Value.Art.Backdrop(look);
        MapScene.Pictures = MapPicturePainter.For;
        Banks.Sounds = () =>
        {
            var sound = made.Value.Sound;
            return new SoundBank { Fill = bank => Fill(bank, sound), Music = Copy(sound.GetAll(SoundNames.Music)) };
        };
    }

    // A class, not a tuple: a lazy value of a struct would be compiled at run time, in the first game.
    sealed record Libraries(ArtLibrary Art, SoundLibrary Sound);

    static AudioClip?[] Copy(IReadOnlyList<AudioClip> clips)
    {
        var copy = new AudioClip?[clips.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = clips[i];
        return copy;
    }

    /// <summary>Each clip of the sound bank gets the library's clips of its name; a name the library lacks keeps what the bank had.</summary>
    static void Fill(SoundBase bank, SoundLibrary sound)
    {
        AudioClip? One(string name, AudioClip? kept) => sound.TryGet(name, 0, out var clip) ? clip : kept;
        AudioClip?[] All(string name, AudioClip?[] kept) => sound.Clips.ContainsKey(name) ? Copy(sound.GetAll(name)) : kept;

        bank.click = One(SoundNames.Click, bank.click);
        bank.swish = All(SoundNames.Swish, bank.swish);
        bank.drop = All(SoundNames.Drop, bank.drop);
        bank.alert = One(SoundNames.Alert, bank.alert);
        bank.timeOut = One(SoundNames.TimeOut, bank.timeOut);
        bank.star = All(SoundNames.Star, bank.star);
        bank.gameOver = All(SoundNames.GameOver, bank.gameOver);
        bank.cash = One(SoundNames.Cash, bank.cash);
        bank.destroy = All(SoundNames.Destroy, bank.destroy);
        bank.boostBomb = One(SoundNames.BoostBomb, bank.boostBomb);
        bank.boostColorReplace = One(SoundNames.BoostColorReplace, bank.boostColorReplace);
        bank.explosion = One(SoundNames.Explosion, bank.explosion);
        bank.getStarIngr = One(SoundNames.GetStarIngr, bank.getStarIngr);
        bank.strippedExplosion = One(SoundNames.StrippedExplosion, bank.strippedExplosion);
        bank.complete = All(SoundNames.Complete, bank.complete);
        bank.block_destroy = One(SoundNames.BlockDestroy, bank.block_destroy);
        bank.wrongMatch = One(SoundNames.WrongMatch, bank.wrongMatch);
        bank.noMatch = One(SoundNames.NoMatch, bank.noMatch);
        bank.appearStipedColorBomb = One(SoundNames.AppearStipedColorBomb, bank.appearStipedColorBomb);
        bank.appearPackage = One(SoundNames.AppearPackage, bank.appearPackage);
        bank.destroyPackage = One(SoundNames.DestroyPackage, bank.destroyPackage);
        bank.colorBombExpl = One(SoundNames.ColorBombExpl, bank.colorBombExpl);
    }
}
