using Tilefall.Engine;

namespace Tilefall;

/// <summary>What a <see cref="Profile.Changed"/> event is about.</summary>
public enum ProfileChange { All, Lives, Gems, Boosts, Countdown, Rules }

/// <summary>
/// The player's lives, gems and boost stock, and the life timer, one per world. It is their one writer: each change
/// is a method here that writes the stored key at once (<see cref="StoredKeys"/>), saves and raises
/// <see cref="Changed"/>. Reading never writes. It names nothing of the screen: the cash sound is played by whoever
/// listens to <see cref="GemsSpent"/>.
/// </summary>
public sealed class Profile
{
    static readonly WorldLocal<Profile> Local = new();

    /// <summary>The current world's profile.</summary>
    public static Profile Current => Local.Value;

    // The configured defaults, here and nowhere else: five lives, one back every 0 h + 15 min + 60 s.
    const int DefaultLifeCap = 5;
    const float DefaultPeriodHours = 0, DefaultPeriodMinutes = 15, DefaultPeriodSeconds = 60;

    int _saveDepth;
    bool _savePending;

    public Profile() => Timer = new LifeTimer(this);

    /// <summary>Where a life comes back: the countdown, its catch-up on time away and its frame tick.</summary>
    public LifeTimer Timer { get; private set; }

    /// <summary>True once the stored profile was read in this world.</summary>
    public bool Loaded { get; private set; }

    public int Lives { get; private set; }
    public int Gems { get; private set; }

    /// <summary>The most lives a player holds; also what the first launch gives.</summary>
    public int LifeCap { get; private set; } = DefaultLifeCap;
    public float LifePeriodHours { get; private set; } = DefaultPeriodHours;
    public float LifePeriodMinutes { get; private set; } = DefaultPeriodMinutes;
    public float LifePeriodSeconds { get; private set; } = DefaultPeriodSeconds;

    /// <summary>Seconds one life takes to come back.</summary>
    public float LifePeriod => LifePeriodHours * 60 * 60 + LifePeriodMinutes * 60 + LifePeriodSeconds;

    /// <summary>Whether a life is missing (a refill or the countdown has something to give).</summary>
    public bool LifeMissing => Lives < LifeCap;

    /// <summary>What play pays in gems (the content folder's, once the profile is read).</summary>
    public RewardSettings Rewards { get; set; } = RewardSettings.Defaults;

    /// <summary>Raised after every change, with what changed.</summary>
    public event Action<ProfileChange>? Changed;

    /// <summary>Raised as gems are paid (not when a purchase is refused).</summary>
    public event Action? GemsSpent;

    void Raise(ProfileChange change) => Changed?.Invoke(change);

    internal void RaiseCountdown() => Raise(ProfileChange.Countdown);

    /// <summary>A world installed afresh starts its profile afresh.</summary>
    public void Reset()
    {
        Lives = Gems = 0;
        LifeCap = DefaultLifeCap;
        (LifePeriodHours, LifePeriodMinutes, LifePeriodSeconds) = (DefaultPeriodHours, DefaultPeriodMinutes, DefaultPeriodSeconds);
        _saveDepth = 0;
        _savePending = false;
        Loaded = false;
        Rewards = RewardSettings.Defaults;
        Changed = null;
        GemsSpent = null;
        Timer = new LifeTimer(this);
    }

    // ---- configuration ----

    /// <summary>A lowered cap cuts the lives held to it, stored at once.</summary>
    public void SetLifeCap(int cap)
    {
        LifeCap = cap;
        CutLivesToCap();
        Raise(ProfileChange.Rules);
    }

    public void SetLifePeriod(float hours, float minutes, float seconds)
    {
        (LifePeriodHours, LifePeriodMinutes, LifePeriodSeconds) = (hours, minutes, seconds);
        Raise(ProfileChange.Rules);
    }

    // ---- loading and leaving ----

    /// <summary>Reads the stored profile (again, on a reloaded scene). A life count above the cap reads as the cap, stored.</summary>
    public void Load()
    {
        Timer.Load();
        Gems = StoredCount(StoredKeys.Gems);
        Lives = StoredCount(StoredKeys.Lifes);
        Loaded = true;
        CutLivesToCap();
        Raise(ProfileChange.All);
    }

    // Lives above the cap (a lowered cap, an edited file) are cut to it and stored at once.
    void CutLivesToCap()
    {
        if (Lives <= LifeCap) return;
        Lives = LifeCap;
        StoredKeys.Lifes.Set(Lives);
        Save();
    }

    /// <summary>The first launch's gifts: full lives and <paramref name="gems"/> gems (saved by the caller's save).</summary>
    public void GiveFirstLaunch(int gems)
    {
        Lives = LifeCap;
        StoredKeys.Lifes.Set(Lives);
        Gems = gems;
        StoredKeys.Gems.Set(Gems);
        Raise(ProfileChange.All);
    }

    /// <summary>
    /// Stores lives, the countdown and the moment it was last brought up to date. A countdown of 0 is kept only
    /// when <paramref name="countdownEvenIfZero"/>.
    /// </summary>
    public void StoreLeaving(bool countdownEvenIfZero)
    {
        if (countdownEvenIfZero || Timer.Countdown > 0) StoredKeys.RestLifeTimer.Set(Timer.Countdown);
        StoredKeys.Lifes.Set(Lives);
        Timer.StoreLeaving();
        Save();
    }

    /// <summary>
    /// A stored count outside 0..<see cref="StoredKeys.MaxCount"/> can only be damaged data: below zero it reads as 0
    /// (not as a debt), above the cap as the cap; either is logged.
    /// </summary>
    static int StoredCount(IntKey key)
    {
        int value = key.Get();
        if (value is >= 0 and <= StoredKeys.MaxCount) return value;
        int read = Math.Clamp(value, 0, StoredKeys.MaxCount);
        Debug.LogWarning($"Stored {key.Name} was {value}; reading it as {read}.");
        return read;
    }

    /// <summary>A sum of counts, held at 0..<see cref="StoredKeys.MaxCount"/> instead of wrapping round.</summary>
    static int Saturated(long value) => (int)Math.Clamp(value, 0, StoredKeys.MaxCount);

    // ---- saving ----

    /// <summary>
    /// Saves the store, or, inside <see cref="OneSave"/>, once at its end: a purchase's price and goods reach the
    /// disk together or not at all.
    /// </summary>
    public void Save()
    {
        if (_saveDepth > 0) _savePending = true;
        else PlayerPrefs.Save();
    }

    /// <summary>The changes until the scope ends are written by one save.</summary>
    public SaveScope OneSave()
    {
        _saveDepth++;
        return new SaveScope(this);
    }

    public readonly struct SaveScope : IDisposable
    {
        readonly Profile _profile;
        internal SaveScope(Profile profile) => _profile = profile;

        public void Dispose()
        {
            var p = _profile;
            if (--p._saveDepth > 0 || !p._savePending) return;
            p._savePending = false;
            PlayerPrefs.Save();
        }
    }

    // ---- lives ----

    /// <summary>The in-memory count only, nothing stored (the level makers' and tests' setting).</summary>
    public void SetLivesInMemory(int count)
    {
        Lives = count;
        Raise(ProfileChange.Lives);
    }

    /// <summary>Gives lives, held at the cap.</summary>
    public void AddLife(int count)
    {
        Lives = (int)Math.Min((long)Lives + count, LifeCap);
        StoredKeys.Lifes.Set(Lives);
        Save();
        Raise(ProfileChange.Lives);
    }

    /// <summary>Removes lives when at least one is left; never below zero.</summary>
    public void SpendLife(int count)
    {
        if (Lives < 1) return;
        // At full lives the countdown runs on without adding any; the first life spent waits a whole period,
        // not whatever was left of the last wrap (that gave the life back within seconds).
        if (Lives >= LifeCap) Timer.SetCountdown(LifePeriod);
        Lives = Math.Max(0, Lives - count);
        StoredKeys.Lifes.Set(Lives);
        Save();
        Raise(ProfileChange.Lives);
    }

    public void RestoreLives()
    {
        Lives = LifeCap;
        StoredKeys.Lifes.Set(Lives);
        Save();
        Raise(ProfileChange.Lives);
    }

    /// <summary>A full refill of lives for gems, in one save.</summary>
    public bool BuyLives(int price) => Purchase(price, RestoreLives);

    // ---- gems ----

    public void SetGems(int count)
    {
        Gems = Saturated(count);
        StoredKeys.Gems.Set(Gems);
        Save();
        Raise(ProfileChange.Gems);
    }

    public void AddGems(int count)
    {
        Gems = Saturated((long)Gems + count);
        StoredKeys.Gems.Set(Gems);
        Save();
        Raise(ProfileChange.Gems);
    }

    /// <summary>
    /// Removes gems. A balance too small is refused and changes nothing: callers check first, and a negative
    /// balance would be corrupted data.
    /// </summary>
    public bool SpendGems(int count)
    {
        if (count < 0 || Gems < count)
        {
            Debug.LogWarning($"Refused to spend {count} gems with {Gems} in hand.");
            return false;
        }
        GemsSpent?.Invoke();
        Gems -= count;
        StoredKeys.Gems.Set(Gems);
        Save();
        Raise(ProfileChange.Gems);
        return true;
    }

    /// <summary>
    /// A win of <paramref name="level"/> with <paramref name="stars"/>: pays the gems of each star the level had never
    /// earned before (its stored best stars, read before they are raised). Returns the gems paid.
    /// </summary>
    public int PayForStars(int level, int stars)
    {
        int gems = Rewards.GemsFor(StoredKeys.Stars(level).Get(), stars);
        if (gems > 0) AddGems(gems);
        return gems;
    }

    bool Purchase(int price, Action give)
    {
        if (price < 0 || Gems < price)
        {
            Debug.LogWarning($"Refused a purchase of {price} gems with {Gems} in hand.");
            return false;
        }
        using (OneSave())
        {
            SpendGems(price);
            give();
        }
        return true;
    }

    // ---- boosts ----

    /// <summary>The stock of a boost, read as 0 below zero and as the cap above it, like gems and lives.</summary>
    public int BoostStock(BoostType boostType) => Math.Clamp(StoredKeys.Boost(boostType).Get(), 0, StoredKeys.MaxCount);

    /// <summary>Whether a pack of <paramref name="count"/> still fits under the cap of the boost's stock.</summary>
    public bool PackFits(BoostType boostType, int count) => (long)BoostStock(boostType) + count <= StoredKeys.MaxCount;

    /// <summary>Adds a pack to the boost's stock (held at the cap); any price was taken by the caller.</summary>
    public void AddBoostPack(BoostType boostType, int count)
    {
        StoredKeys.Boost(boostType).Set(Saturated((long)BoostStock(boostType) + count));
        Save();
        Raise(ProfileChange.Boosts);
    }

    /// <summary>
    /// Takes the price and gives the pack in one save. Refused, changing nothing, without the gems or when the
    /// pack would not fit under the cap (the gems would buy nothing).
    /// </summary>
    public bool BuyBoostPack(BoostType boostType, int price, int count)
    {
        if (!PackFits(boostType, count))
        {
            Debug.LogWarning($"Refused a pack of {count} {boostType} with {BoostStock(boostType)} in stock: it would pass the cap.");
            return false;
        }
        return Purchase(price, () => AddBoostPack(boostType, count));
    }

    /// <summary>Uses one of a boost's stock; with none left it is refused and changes nothing.</summary>
    public void SpendBoost(BoostType boostType)
    {
        int stock = BoostStock(boostType);
        if (stock < 1)
        {
            Debug.LogWarning($"Refused to spend a {boostType} boost with none in stock.");
            return;
        }
        StoredKeys.Boost(boostType).Set(stock - 1);
        Save();
        Raise(ProfileChange.Boosts);
    }
}
