using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>An integer in the preferences store; reads as <see cref="Default"/> when absent or of another type.</summary>
public readonly record struct IntKey(string Name, int Default = 0)
{
    public int Get() => Get(World.Current.Prefs);
    public int Get(IPreferences prefs) => prefs.GetInt(Name, Default);
    public void Set(int value) => Set(World.Current.Prefs, value);
    public void Set(IPreferences prefs, int value) => prefs.SetInt(Name, value);
    public bool Exists(IPreferences prefs) => prefs.HasKey(Name);
    public override string ToString() => Name;
}

/// <summary>A float in the preferences store.</summary>
public readonly record struct FloatKey(string Name, float Default = 0f)
{
    public float Get() => World.Current.Prefs.GetFloat(Name, Default);
    public void Set(float value) => World.Current.Prefs.SetFloat(Name, value);
    public override string ToString() => Name;
}

/// <summary>A text in the preferences store.</summary>
public readonly record struct TextKey(string Name, string Default = "")
{
    public string Get() => World.Current.Prefs.GetString(Name, Default);
    public void Set(string value) => World.Current.Prefs.SetString(Name, value);
    public override string ToString() => Name;
}

/// <summary>
/// Every key under which the game keeps data in the preferences store, with its type and the value it
/// reads as when absent. Nothing else in the game spells a key.
/// </summary>
public static class StoredKeys
{
    /// <summary>
    /// The most gems or boosts of a kind the profile holds: nine digits, far enough from the integer's end that
    /// adding a reward or a pack to it can never wrap round.
    /// </summary>
    public const int MaxCount = 999_999_999;

    /// <summary>1 once the first-launch gifts were granted (the spelling is the stored one).</summary>
    public static readonly IntKey Launched = new("Lauched");
    public static readonly IntKey Lifes = new("Lifes");
    public static readonly IntKey Gems = new("Gems");
    /// <summary>Seconds left until the next life.</summary>
    public static readonly FloatKey RestLifeTimer = new("RestLifeTimer");
    /// <summary>When the player last left the map or the program, as <see cref="StoredDate"/> text.</summary>
    public static readonly TextKey DateOfExit = new("DateOfExit");
    /// <summary>
    /// The latest moment the life countdown has counted up to, as <see cref="StoredDate"/> text: a clock put back
    /// and forward again must not pay the same hours twice.
    /// </summary>
    public static readonly TextKey LatestMoment = new("LatestMoment");
    /// <summary>Music switch and volume: 1 on, 0 off.</summary>
    public static readonly IntKey Music = new("Music");
    /// <summary>Sound switch and volume: 1 on, 0 off.</summary>
    public static readonly IntKey Sound = new("Sound");
    /// <summary>Sound volume in percent (0 to 100) while the sound switch is on.</summary>
    public static readonly IntKey SoundVolume = new("SoundVolume", 100);
    /// <summary>Music volume in percent (0 to 100) while the music switch is on.</summary>
    public static readonly IntKey MusicVolume = new("MusicVolume", 100);
    /// <summary>1: no shaking, shorter effects, no flashes.</summary>
    public static readonly IntKey ReduceMotion = new("ReduceMotion");
    /// <summary>1: the interface's texts drawn larger.</summary>
    public static readonly IntKey LargeText = new("LargeText");
    /// <summary>1: every piece of a colour carries that colour's high-contrast outline.</summary>
    public static readonly IntKey ColourAssist = new("ColourAssist");
    /// <summary>When the last interstitial was shown, as <see cref="StoredDate"/> text: the wait before the next one outlasts a restart.</summary>
    public static readonly TextKey LastInterstitial = new("LastInterstitial");
    /// <summary>1 once the player followed the rate prompt.</summary>
    public static readonly IntKey Rated = new("Rated");
    /// <summary>The level to load; 0 is taken as level 1.</summary>
    public static readonly IntKey OpenLevel = new("OpenLevel");
    /// <summary>Above 0: the next entry into the map goes straight to the opened level (level makers' entry).</summary>
    public static readonly IntKey OpenLevelTest = new("OpenLevelTest");

    /// <summary>Best stars of a level; at least three digits (Level.007.StarsCount, Level.1000.StarsCount).</summary>
    public static IntKey Stars(int level) => new(string.Format(CultureInfo.InvariantCulture, "Level.{0:000}.StarsCount", level));

    /// <summary>Best score of a level, the number without leading zeros (Score7).</summary>
    public static IntKey Score(int level) => new("Score" + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>1 once the profile was taught the lesson ("Taught.Cages"): each is given once per profile.</summary>
    public static IntKey Taught(Lesson lesson) => new(TaughtNames.GetOrAdd(lesson, static l => "Taught." + l));

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Lesson, string> TaughtNames = new();

    /// <summary>Stock of a boost, under the boost's name.</summary>
    public static IntKey Boost(BoostType boost) => new(BoostNames.GetOrAdd(boost, static b => b.ToString()));

    // An enum's name costs a new object each time it is asked for; the boost icons ask every frame.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<BoostType, string> BoostNames = new();

    /// <summary>
    /// A rewarded offer's counter: an integer while displays are counted, replaced by the date text at which
    /// the limit was reached. The store is typed, so reading the other type yields 0 or "".
    /// </summary>
    public static IntKey OfferCount(RewardedAdsType offer) => new(offer.ToString());
    public static TextKey OfferDate(RewardedAdsType offer) => new(offer.ToString());

    /// <summary>
    /// Whether the store holds a profile made earlier. "Lauched" alone is not trusted: a key damaged to
    /// another type reads as 0, and taking that for a first launch would overwrite lives and gems.
    /// </summary>
    public static bool HoldsProfile(IPreferences prefs) =>
        Launched.Get(prefs) != 0 || prefs.HasKey(Launched.Name) || prefs.HasKey(Lifes.Name) || prefs.HasKey(Gems.Name);
}
