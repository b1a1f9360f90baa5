using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The player profile: lives, gems, boost stock, the level chosen on the map and the stars of every level.
/// Lives and gems are static in-memory values the rest of the game reads; every change is written through
/// to the preferences store at once.
/// </summary>
public partial class InitScript : Behaviour
{
    // What the game reaches through the static members below, one copy per world.
    sealed class Shared
    {
        public InitScript? Instance;
        public int Lifes, Gems, OpenLevel;
        public float RestLifeTimer;
        public string DateOfExit = "", TimeForReps = "";
        public DateTime DateOfRestLife;
        public bool Sound, Music;
        public int SaveDepth;
        public bool SavePending;
    }
    static readonly WorldLocal<Shared> Local = new();

    static Shared S => Local.Value;

    public static InitScript? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>The in-memory life count; setting it stores nothing.</summary>
    public static int lifes { get => S.Lifes; set => S.Lifes = value; }

    public static int Gems { get => S.Gems; set => S.Gems = value; }
    /// <summary>The level last chosen on the map.</summary>
    public static int openLevel { get => S.OpenLevel; set => S.OpenLevel = value; }
    /// <summary>Seconds left until the next life.</summary>
    public static float RestLifeTimer { get => S.RestLifeTimer; set => S.RestLifeTimer = value; }
    /// <summary>The moment from which the life countdown measures time away, as stored date text (UTC).</summary>
    public static string DateOfExit { get => S.DateOfExit; set => S.DateOfExit = value; }
    public static DateTime DateOfRestLife { get => S.DateOfRestLife; set => S.DateOfRestLife = value; }
    /// <summary>The last countdown text a life display showed.</summary>
    public static string timeForReps { get => S.TimeForReps; set => S.TimeForReps = value; }
    /// <summary>Last positions of the sound and music switches; the stored keys are the authority.</summary>
    public static bool sound { get => S.Sound; set => S.Sound = value; }
    public static bool music { get => S.Music; set => S.Music = value; }

    public int CapOfLife = 5;
    public float TotalTimeForRestLifeHours = 0;
    public float TotalTimeForRestLifeMin = 15;
    public float TotalTimeForRestLifeSec = 60;
    public int FirstGems = 20;
    /// <summary>False: a won level gives back the life it cost. True: every started level costs one.</summary>
    public bool losingLifeEveryGame;
    /// <summary>Gems a rewarded video pays.</summary>
    public int rewardedGems = 5;

    public RewardedAdsType currentReward = RewardedAdsType.GetLifes;
    public bool enableHelioAds, enableBeaconAds, enableOrbitAds;
    public string rewardedVideoZone = "";
    public int dailyRewardedFrequency;
    public RewardedAdsTime dailyRewardedFrequencyTime = RewardedAdsTime.Day;
    public int[] dailyRewardedShown = Array.Empty<int>();
    public DateTime[] dailyRewardedShownDate = Array.Empty<DateTime>();
    public int ShowRateEvery = 3;
    public string RateURL = "";
    public GameObject? rate;
    /// <summary>True while the left Control key is held.</summary>
    public bool leftControl;
    public string lastResponse = "";
    public string status = "Ready";

    /// <summary>Seconds one life takes to come back.</summary>
    public float RegenerationPeriod =>
        TotalTimeForRestLifeHours * 60 * 60 + TotalTimeForRestLifeMin * 60 + TotalTimeForRestLifeSec;

    /// <summary>A new world starts the profile's statics afresh.</summary>
    public static void ResetStatics()
    {
        Instance = null;
        lifes = 0;
        Gems = 0;
        openLevel = 0;
        RestLifeTimer = 0;
        DateOfExit = "";
        DateOfRestLife = default;
        timeForReps = "";
        sound = music = false;
        LifeClock.Reset();
    }

    // Start-up runs when the object is created, so it is complete before the level controller's first
    // frame enters the map. The scene creates the profile after its canvases and banks for that reason.
    protected override void Awake()
    {
        Instance = this;
        LevelManager.OnStateChange.Subscribe(CheckAdsEvents, StateListenerOrder.AdSchedule);
        var prefs = World.Prefs;

        // The countdown never stands above one period (the period may have been shortened since).
        RestLifeTimer = Math.Clamp(StoredKeys.RestLifeTimer.Get() is var t && float.IsFinite(t) ? t : 0, 0, Math.Max(0, RegenerationPeriod));
        DateOfExit = StoredKeys.DateOfExit.Get();
        Debug.Log("DateOfExit " + (DateOfExit.Length > 0 ? DateOfExit : "(none)"));
        LifeClock.Load();
        Gems = StoredCount(StoredKeys.Gems);
        lifes = StoredCount(StoredKeys.Lifes);

        var offers = Enum.GetValues<RewardedAdsType>();
        dailyRewardedShown = new int[offers.Length];
        dailyRewardedShownDate = new DateTime[offers.Length];
        foreach (var offer in offers)
        {
            dailyRewardedShown[(int)offer] = StoredKeys.OfferCount(offer).Get();
            dailyRewardedShownDate[(int)offer] = DateTimeManager.GetLastDateTime(StoredKeys.OfferDate(offer).Name);
        }

        if (StoredKeys.Launched.Get() == 0 && !StoredKeys.HoldsProfile(prefs))
            FirstLaunch();
        else if (StoredKeys.Launched.Get() == 0)
            Debug.LogWarning("The stored profile has no launch mark; keeping its lives and gems instead of starting afresh.");

        CreateRatePrompt();

        // Volumes go to the banks kept across reloads (a reloaded scene's duplicate bank is on its way out).
        if (MusicBase.Instance != null) MusicBase.Instance.output.volume = StoredKeys.Music.Get();
        if (SoundBase.Instance != null) SoundBase.Instance.output.volume = StoredKeys.Sound.Get();
        music = StoredKeys.Music.Get() != 0;
        sound = StoredKeys.Sound.Get() != 0;

        enableHelioAds = true;
        enableBeaconAds = false;
        enableOrbitAds = true;
        ApplyAdSettings();

        var global = World.FindIncludingInactive("CanvasGlobal");
        if (global != null)
        {
            foreach (var panel in global.transform.Children.ToArray())
                panel.gameObject.SetActive(false);
            if (global.GetComponent<SaveNotice>() == null) global.AddComponent<SaveNotice>();
        }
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

    /// <summary>
    /// Saves the store, or, inside <see cref="OneSave"/>, once at its end: a purchase's price and goods reach the
    /// disk together or not at all.
    /// </summary>
    static void Save()
    {
        if (S.SaveDepth > 0) S.SavePending = true;
        else PlayerPrefs.Save();
    }

    /// <summary>The profile's changes until the scope ends are written by one save.</summary>
    public static SaveScope OneSave()
    {
        S.SaveDepth++;
        return new SaveScope();
    }

    public readonly struct SaveScope : IDisposable
    {
        public void Dispose()
        {
            if (--S.SaveDepth > 0 || !S.SavePending) return;
            S.SavePending = false;
            PlayerPrefs.Save();
        }
    }

    void FirstLaunch()
    {
        lifes = CapOfLife;
        StoredKeys.Lifes.Set(lifes);
        Gems = FirstGems;
        StoredKeys.Gems.Set(Gems);
        StoredKeys.Music.Set(1);
        StoredKeys.Sound.Set(1);
        StoredKeys.Launched.Set(1);
        Save();
    }

    void CreateRatePrompt()
    {
        const string template = "Prefabs/Rate";
        var global = World.FindIncludingInactive("CanvasGlobal");
        if (global == null || !World.Templates.Has(template)) return;
        rate = GameObject.Instantiate(template, Vector3.Zero, global.transform);
        rate.SetActive(false);
        rate.transform.localPosition = Vector3.Zero;
        rate.transform.localScale = Vector3.One;
    }

    protected override void OnEnable() => LevelsMap.LevelSelected += OnLevelClicked;

    protected override void OnDisable()
    {
        LevelsMap.LevelSelected -= OnLevelClicked;
        StoredKeys.RestLifeTimer.Set(RestLifeTimer);
        StoreLeaving();
    }

    protected override void OnDestroy()
    {
        LevelManager.OnStateChange.Unsubscribe(CheckAdsEvents);
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        if (RestLifeTimer > 0) StoredKeys.RestLifeTimer.Set(RestLifeTimer);
        StoreLeaving();
    }

    protected override void OnApplicationQuit()
    {
        if (RestLifeTimer > 0) StoredKeys.RestLifeTimer.Set(RestLifeTimer);
        StoreLeaving();
    }

    /// <summary>
    /// Stores lives and the moment the countdown was last brought up to date. That moment is "now" on the map,
    /// but the moment the level was entered while a level is on (no display counts there), so time spent in a
    /// level is not lost when the program is closed from it.
    /// </summary>
    static void StoreLeaving()
    {
        StoredKeys.Lifes.Set(lifes);
        DateOfExit = LifeClock.AccountedUntil();
        StoredKeys.DateOfExit.Set(DateOfExit);
        LifeClock.Store();
        Save();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.LeftControl)) leftControl = true;
        if (Input.GetKeyUp(Key.LeftControl)) leftControl = false;
        if (TilefallGame.DeveloperKeys && Input.GetKeyUp(Key.U)) UnlockAllLevels();
    }

    void UnlockAllLevels()
    {
        Debug.Log("11");
        var levels = World.FindIncludingInactive("Levels");
        int count = levels?.transform.childCount ?? (LevelsMap._instance?.GetMapLevels().Count ?? 0) + 1;
        for (int level = 1; level < count; level++) SaveLevelStarsCount(level, 1);
    }

    // ---- lives ----

    /// <summary>The life count, cut to the cap (and stored) when the cap was lowered.</summary>
    public int GetLife()
    {
        if (lifes > CapOfLife)
        {
            lifes = CapOfLife;
            StoredKeys.Lifes.Set(lifes);
            Save();
        }
        return lifes;
    }

    public void AddLife(int count)
    {
        lifes = (int)Math.Min((long)lifes + count, CapOfLife);
        StoredKeys.Lifes.Set(lifes);
        Save();
    }

    /// <summary>Removes lives when at least one is left; never below zero.</summary>
    public void SpendLife(int count)
    {
        if (lifes < 1) return;
        // At full lives the countdown runs on without adding any; the first life spent waits a whole period,
        // not whatever was left of the last wrap (that gave the life back within seconds).
        if (lifes >= CapOfLife) RestLifeTimer = RegenerationPeriod;
        lifes = Math.Max(0, lifes - count);
        StoredKeys.Lifes.Set(lifes);
        Save();
    }

    public void RestoreLifes()
    {
        lifes = CapOfLife;
        StoredKeys.Lifes.Set(lifes);
        Save();
    }

    // ---- gems ----

    public void SetGems(int count)
    {
        Gems = Saturated(count);
        StoredKeys.Gems.Set(Gems);
        Save();
    }

    public void AddGems(int count)
    {
        Gems = Saturated((long)Gems + count);
        StoredKeys.Gems.Set(Gems);
        Save();
    }

    /// <summary>
    /// Removes gems and plays the cash sound. A balance too small is refused and changes nothing: callers check
    /// first, and a negative balance would be corrupted data.
    /// </summary>
    public void SpendGems(int count)
    {
        if (count < 0 || Gems < count)
        {
            Debug.LogWarning($"Refused to spend {count} gems with {Gems} in hand.");
            return;
        }
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.cash);
        Gems -= count;
        StoredKeys.Gems.Set(Gems);
        Save();
    }

    // ---- boosts ----

    /// <summary>Adds a bought pack to the boost's stock (held at the cap); the caller has already taken the price.</summary>
    public void BuyBoost(BoostType boostType, int price, int count)
    {
        StoredKeys.Boost(boostType).Set(Saturated((long)BoostStock(boostType) + count));
        Save();
    }

    /// <summary>Whether a pack of <paramref name="count"/> still fits under the cap of the boost's stock.</summary>
    public static bool PackFits(BoostType boostType, int count) => (long)BoostStock(boostType) + count <= StoredKeys.MaxCount;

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
        return Purchase(price, () => BuyBoost(boostType, price, count));
    }

    /// <summary>A full refill of lives for gems, in one save.</summary>
    public bool BuyLives(int price) => Purchase(price, RestoreLifes);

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

    /// <summary>Uses one of a boost's stock; with none left it is refused and changes nothing.</summary>
    public void SpendBoost(BoostType boostType)
    {
        var key = StoredKeys.Boost(boostType);
        int stock = BoostStock(boostType);
        if (stock < 1)
        {
            Debug.LogWarning($"Refused to spend a {boostType} boost with none in stock.");
            return;
        }
        key.Set(stock - 1);
        Save();
    }

    /// <summary>The stock of a boost, read as 0 below zero and as the cap above it, like gems and lives.</summary>
    public static int BoostStock(BoostType boostType) => Math.Clamp(StoredKeys.Boost(boostType).Get(), 0, StoredKeys.MaxCount);

    // ---- levels ----

    public void SaveLevelStarsCount(int level, int starsCount)
    {
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Stars count {0} of level {1} saved.", starsCount, level));
        StoredKeys.Stars(level).Set(starsCount);
    }

    public string GetLevelKey(int number) => StoredKeys.Stars(number).Name;

    static readonly string[] BlockingPanels = { "MenuPlay", "GemsShop", "LiveShop", "Settings" };

    /// <summary>The map's level-selected handler: opens the level's play panel unless something is in the way.</summary>
    public void OnLevelClicked(object? sender, LevelReachedEventArgs args)
    {
        if (EventSystem.IsPointerOverUI()) return;
        OpenLevelPanel(args.Number);
    }

    /// <summary>
    /// Stores the level as the opened one, loads it and shows its play panel; ignored while a play panel, shop
    /// or the settings are showing. A level that cannot be read shows its problem instead.
    /// </summary>
    public void OpenLevelPanel(int number)
    {
        foreach (var name in BlockingPanels)
            if (Panels.Find(name) is { activeSelf: true }) return;
        StoredKeys.OpenLevel.Set(number);
        Save();
        var lm = LevelManager.THIS;
        lm.MenuPlayEvent();
        lm.LoadLevel();
        openLevel = number;
        Panels.Show(lm.levelLoaded ? "MenuPlay" : "LevelError");
    }

    /// <summary>Starts the opened level, spending a life; with none left opens the life shop.</summary>
    public void PlayOpenedLevel()
    {
        if (lifes >= 1)
        {
            SpendLife(1);
            LevelManager.THIS.gameStatus = GameState.PrepareGame;
            return;
        }
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        if (lifes < CapOfLife) Panels.Show("LiveShop");
    }
}

