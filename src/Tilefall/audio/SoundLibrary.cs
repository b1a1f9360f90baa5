using System.Diagnostics.CodeAnalysis;
using Tilefall.Engine;

namespace Tilefall.Audio;

/// <summary>Clip names, the same as the fields of the sound and music banks.</summary>
public static class SoundNames
{
    public const string Click = "click";
    /// <summary>Array: 0 panel opens, 1 panel closes.</summary>
    public const string Swish = "swish";
    /// <summary>Array of landing sounds; play a random one.</summary>
    public const string Drop = "drop";
    public const string Alert = "alert";
    public const string TimeOut = "timeOut";
    /// <summary>Array: element i − 1 for the i-th star.</summary>
    public const string Star = "star";
    /// <summary>Array: 0 pre-failure panel, 1 game-over panel.</summary>
    public const string GameOver = "gameOver";
    public const string Cash = "cash";
    /// <summary>Array of piece pops; play a random one.</summary>
    public const string Destroy = "destroy";
    public const string BoostBomb = "boostBomb";
    public const string BoostColorReplace = "boostColorReplace";
    public const string Explosion = "explosion";
    public const string GetStarIngr = "getStarIngr";
    public const string StrippedExplosion = "strippedExplosion";
    /// <summary>Array: 0 during the pre-win sequence, 1 when the level is won.</summary>
    public const string Complete = "complete";
    public const string BlockDestroy = "block_destroy";
    public const string WrongMatch = "wrongMatch";
    public const string NoMatch = "noMatch";
    public const string AppearStipedColorBomb = "appearStipedColorBomb";
    public const string AppearPackage = "appearPackage";
    public const string DestroyPackage = "destroyPackage";
    public const string ColorBombExpl = "colorBombExpl";
    /// <summary>
    /// Music array: 0 the map track (the first region's), 1 the level track; then the second level track (2) and
    /// the map tracks of the other regions (3 on), as the music bank reads them.
    /// </summary>
    public const string Music = "music";

    /// <summary>Every effect name, in the order of the sound bank.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        Click, Swish, Drop, Alert, TimeOut, Star, GameOver, Cash, Destroy, BoostBomb, BoostColorReplace, Explosion,
        GetStarIngr, StrippedExplosion, Complete, BlockDestroy, WrongMatch, NoMatch, AppearStipedColorBomb,
        AppearPackage, DestroyPackage, ColorBombExpl,
    ];
}

/// <summary>
/// All sound effects and music, synthesized at start-up. Each name maps to one clip or, for the
/// bank's array fields, several variants. An override folder can replace clips: NAME.wav replaces
/// variant 0 of NAME and NAME_i.wav variant i (an index one past the last adds a variant).
/// </summary>
public sealed class SoundLibrary
{
    readonly Dictionary<string, List<AudioClip>> _clips = new(StringComparer.Ordinal);
    readonly List<string> _warnings = [];

    SoundLibrary() { }

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Every name with its variants (one for a single clip).</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<AudioClip>> Clips { get; private set; } = new Dictionary<string, IReadOnlyList<AudioClip>>();

    public AudioClip MapMusic => _clips[SoundNames.Music][0];
    public AudioClip LevelMusic => _clips[SoundNames.Music][1];

    /// <summary>The variants of a name; throws for an unknown name.</summary>
    public IReadOnlyList<AudioClip> GetAll(string name) =>
        _clips.TryGetValue(name, out var list) ? list : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>One variant; throws for an unknown name or variant.</summary>
    public AudioClip Get(string name, int variant = 0)
    {
        var list = GetAll(name);
        if ((uint)variant >= (uint)list.Count) throw new ArgumentOutOfRangeException(nameof(variant), $"'{name}' has {list.Count} variant(s)");
        return list[variant];
    }

    public bool TryGet(string name, int variant, [NotNullWhen(true)] out AudioClip? clip)
    {
        clip = _clips.TryGetValue(name, out var list) && (uint)variant < (uint)list.Count ? list[variant] : null;
        return clip != null;
    }

    /// <param name="Length">Samples, when known without making the clip.</param>
    readonly record struct Recipe(string Name, int Variant, Func<float[]> Make, int Rate, int? Length = null);

    static IEnumerable<Recipe> Recipes()
    {
        const int fx = SoundEffects.Rate;
        Recipe One(string name, Func<float[]> make) => new(name, 0, make, fx);
        IEnumerable<Recipe> Many(string name, int count, Func<int, float[]> make)
        {
            for (int i = 0; i < count; i++)
            {
                int variant = i;
                yield return new Recipe(name, variant, () => make(variant), fx);
            }
        }

        yield return One(SoundNames.Click, SoundEffects.Click);
        foreach (var r in Many(SoundNames.Swish, 2, i => SoundEffects.Swish(opening: i == 0))) yield return r;
        foreach (var r in Many(SoundNames.Drop, 4, SoundEffects.Drop)) yield return r;
        yield return One(SoundNames.Alert, SoundEffects.Alert);
        yield return One(SoundNames.TimeOut, SoundEffects.TimeOut);
        foreach (var r in Many(SoundNames.Star, 3, SoundEffects.Star)) yield return r;
        foreach (var r in Many(SoundNames.GameOver, 2, SoundEffects.GameOver)) yield return r;
        yield return One(SoundNames.Cash, SoundEffects.Cash);
        foreach (var r in Many(SoundNames.Destroy, 5, SoundEffects.Destroy)) yield return r;
        yield return One(SoundNames.BoostBomb, SoundEffects.BoostBomb);
        yield return One(SoundNames.BoostColorReplace, SoundEffects.BoostColorReplace);
        yield return One(SoundNames.Explosion, SoundEffects.Explosion);
        yield return One(SoundNames.GetStarIngr, SoundEffects.GetStarIngr);
        yield return One(SoundNames.StrippedExplosion, SoundEffects.StrippedExplosion);
        foreach (var r in Many(SoundNames.Complete, 2, SoundEffects.Complete)) yield return r;
        yield return One(SoundNames.BlockDestroy, SoundEffects.BlockDestroy);
        yield return One(SoundNames.WrongMatch, SoundEffects.WrongMatch);
        yield return One(SoundNames.NoMatch, SoundEffects.NoMatch);
        yield return One(SoundNames.AppearStipedColorBomb, SoundEffects.AppearStripedColorBomb);
        yield return One(SoundNames.AppearPackage, SoundEffects.AppearPackage);
        yield return One(SoundNames.DestroyPackage, SoundEffects.DestroyPackage);
        yield return One(SoundNames.ColorBombExpl, SoundEffects.ColorBombExpl);
        var tracks = MusicComposer.Tracks();
        for (int i = 0; i < tracks.Count; i++)
            yield return new Recipe(SoundNames.Music, i, tracks[i].Make, MusicComposer.Rate, tracks[i].Length);
    }

    /// <summary>Synthesizes every clip; with an override folder, readable WAV files there replace clips by name.</summary>
    /// <param name="deferred">
    /// Make each clip only when something reads its samples (a host without a sound device never does); the
    /// music's length is known beforehand and each effect's is measured without making it, so every clip lasts
    /// as long either way.
    /// </param>
    public static SoundLibrary Generate(string? overrideDir = null, bool deferred = false)
    {
        var recipes = new List<Recipe>(Recipes()).ToArray();
        var made = new AudioClip[recipes.Length];
        void Make(int i)
        {
            var r = recipes[i];
            string clipName = r.Variant == 0 && !IsArray(r.Name, recipes) ? r.Name : $"{r.Name}_{r.Variant}";
            made[i] = deferred
                ? new AudioClip(clipName, r.Length ?? SoundEffects.LengthOf(r.Make), r.Make, r.Rate)
                : new AudioClip(clipName, r.Make(), r.Rate);
        }
        // The music dominates the work; clips are independent, so make them side by side. Lengths alone are
        // quicker on one thread.
        if (deferred)
            for (int i = 0; i < recipes.Length; i++) Make(i);
        else Parallel.For(0, recipes.Length, Make);
        var lib = new SoundLibrary();
        for (int i = 0; i < recipes.Length; i++)
        {
            if (!lib._clips.TryGetValue(recipes[i].Name, out var list)) lib._clips[recipes[i].Name] = list = [];
            list.Add(made[i]);
        }
        if (overrideDir != null) lib.LoadOverrides(overrideDir);
        var clips = new Dictionary<string, IReadOnlyList<AudioClip>>(lib._clips.Count, StringComparer.Ordinal);
        foreach (var (name, list) in lib._clips) clips[name] = list.ToArray();
        lib.Clips = clips;
        return lib;
    }

    static bool IsArray(string name, Recipe[] all)
    {
        int count = 0;
        foreach (var r in all)
            if (r.Name == name) count++;
        return count > 1;
    }

    /// <summary>Largest WAV override read: a minute of 16-bit stereo at 48 kHz is 11 MB.</summary>
    public const int MaxOverrideBytes = 16 << 20;

    void LoadOverrides(string dir)
    {
        foreach (var (_, o) in OverrideFolder.Read(dir, ".wav", "sound", "clip", ReadOverride, _warnings))
        {
            var list = _clips[o.name];
            if (o.variant == list.Count) list.Add(o.clip);
            else list[o.variant] = o.clip;
        }
    }

    /// <summary>The clip of one override file and the name and variant it replaces; null (with a warning) when it replaces none.</summary>
    Override? ReadOverride(string path)
    {
        string file = Path.GetFileName(path);
        string stem = Path.GetFileNameWithoutExtension(path);
        if (!ResolveName(stem, out string name, out int variant))
        {
            _warnings.Add($"sound override '{file}' matches no sound name; skipped");
            return null;
        }
        int count = _clips[name].Count;
        if (variant > count)
        {
            _warnings.Add($"sound override '{file}' skips past the {count} existing variant(s) of '{name}'; skipped");
            return null;
        }
        return new Override(name, variant, Wav.Decode(BoundedFile.ReadAllBytes(path, MaxOverrideBytes), stem));
    }

    sealed record Override(string name, int variant, AudioClip clip);

    /// <summary>"drop_2" is variant 2 of "drop"; a plain name is variant 0. Names with their own underscore (block_destroy) still resolve.</summary>
    bool ResolveName(string stem, out string name, out int variant)
    {
        variant = 0;
        name = stem;
        if (_clips.ContainsKey(stem)) return true;
        int us = stem.LastIndexOf('_');
        if (us > 0 && int.TryParse(stem.AsSpan(us + 1), System.Globalization.NumberStyles.None, null, out variant)
            && _clips.ContainsKey(stem[..us]))
        {
            name = stem[..us];
            return true;
        }
        return false;
    }
}
