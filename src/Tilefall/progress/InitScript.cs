using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The profile's object in the game scene: it loads the world's <see cref="Profile"/> (lives, gems, boost stock and
/// the life timer, whose members here only pass through to it), keeps the level chosen on the map and the stars of
/// every level, and stores what must survive leaving.
/// </summary>
public partial class InitScript : Behaviour
{
    // What the game reaches through the static members below, one copy per world.
    sealed class Shared
    {
        public InitScript? Instance;
        public int OpenLevel;
        public string TimeForReps = "";
        public bool Sound, Music;
    }
    static readonly WorldLocal<Shared> Local = new();

    static Shared S => Local.Value;
    static Profile P => Profile.Current;

    public static InitScript? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>The in-memory life count; setting it stores nothing.</summary>
    public static int lifes { get => P.Lives; set => P.SetLivesInMemory(value); }

    public static int Gems => P.Gems;
    /// <summary>The level last chosen on the map.</summary>
    public static int openLevel { get => S.OpenLevel; set => S.OpenLevel = value; }
    /// <summary>Seconds left until the next life.</summary>
    public static float RestLifeTimer { get => P.Timer.Countdown; set => P.Timer.SetCountdown(value); }
    /// <summary>The moment from which the life countdown measures time away, as stored date text (UTC).</summary>
    public static string DateOfExit { get => P.Timer.DateOfExit; set => P.Timer.SetDateOfExit(value); }
    public static DateTime DateOfRestLife => P.Timer.DateOfRestLife;
    /// <summary>The last countdown text a life display showed.</summary>
    public static string timeForReps { get => S.TimeForReps; set => S.TimeForReps = value; }
    /// <summary>Last positions of the sound and music switches; the stored keys are the authority.</summary>
    public static bool sound { get => S.Sound; set => S.Sound = value; }
    public static bool music { get => S.Music; set => S.Music = value; }

    public int CapOfLife { get => P.LifeCap; set => P.SetLifeCap(value); }
    public float TotalTimeForRestLifeHours { get => P.LifePeriodHours; set => P.SetLifePeriod(value, P.LifePeriodMinutes, P.LifePeriodSeconds); }
    public float TotalTimeForRestLifeMin { get => P.LifePeriodMinutes; set => P.SetLifePeriod(P.LifePeriodHours, value, P.LifePeriodSeconds); }
    public float TotalTimeForRestLifeSec { get => P.LifePeriodSeconds; set => P.SetLifePeriod(P.LifePeriodHours, P.LifePeriodMinutes, value); }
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
    public float RegenerationPeriod => P.LifePeriod;

    /// <summary>A new world starts the profile's statics afresh.</summary>
    public static void ResetStatics()
    {
        Instance = null;
        openLevel = 0;
        timeForReps = "";
        sound = music = false;
        P.Reset();
        StoredDate.Reset();
    }

    // Start-up runs when the object is created, so it is complete before the level controller's first
    // frame enters the map. The scene creates the profile after its canvases and banks for that reason.
    protected override void Awake()
    {
        Instance = this;
        LevelManager.OnStateChange.Subscribe(CheckAdsEvents, StateListenerOrder.AdSchedule);
        var prefs = World.Prefs;
        var profile = P;
        // Static, so a reloaded scene's profile object never adds a second one.
        profile.GemsSpent -= PlayCash;
        profile.GemsSpent += PlayCash;
        profile.Load();
        LifeTimerTick.Ensure();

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
        Comfort.Apply();
        music = StoredKeys.Music.Get() != 0;
        sound = StoredKeys.Sound.Get() != 0;

        enableHelioAds = true;
        enableBeaconAds = false;
        enableOrbitAds = true;
        ApplyAdSettings();
        P.Rewards = RewardSettings.Load(World.Current.Resources, Debug.LogWarning);

        ScreenEvents.RaiseProfileLoaded();
    }

    static void PlayCash() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.cash);

    static void Save() => P.Save();

    /// <summary>The profile's changes until the scope ends are written by one save.</summary>
    public static Profile.SaveScope OneSave() => P.OneSave();

    void FirstLaunch()
    {
        P.GiveFirstLaunch(FirstGems);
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
        P.StoreLeaving(countdownEvenIfZero: true);
    }

    protected override void OnDestroy()
    {
        LevelManager.OnStateChange.Unsubscribe(CheckAdsEvents);
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        P.StoreLeaving(countdownEvenIfZero: false);
    }

    protected override void OnApplicationQuit() => P.StoreLeaving(countdownEvenIfZero: false);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.LeftControl)) leftControl = true;
        if (Input.GetKeyUp(Key.LeftControl)) leftControl = false;
    }

    // ---- lives, gems and boosts: the profile's ----

    /// <summary>The life count, read as the cap when set above it; reading stores nothing.</summary>
    public int GetLife() => Math.Min(P.Lives, P.LifeCap);

    public void AddLife(int count) => P.AddLife(count);

    /// <summary>Removes lives when at least one is left; never below zero.</summary>
    public void SpendLife(int count) => P.SpendLife(count);

    public void RestoreLifes() => P.RestoreLives();

    public void SetGems(int count) => P.SetGems(count);

    public void AddGems(int count) => P.AddGems(count);

    /// <summary>Removes gems and plays the cash sound; a balance too small is refused and changes nothing.</summary>
    public void SpendGems(int count) => P.SpendGems(count);

    /// <summary>Adds a bought pack to the boost's stock (held at the cap); the caller has already taken the price.</summary>
    public void BuyBoost(BoostType boostType, int price, int count) => P.AddBoostPack(boostType, count);

    /// <summary>Whether a pack of <paramref name="count"/> still fits under the cap of the boost's stock.</summary>
    public static bool PackFits(BoostType boostType, int count) => P.PackFits(boostType, count);

    /// <summary>Takes the price and gives the pack in one save; refused, changing nothing, without the gems or room.</summary>
    public bool BuyBoostPack(BoostType boostType, int price, int count) => P.BuyBoostPack(boostType, price, count);

    /// <summary>A full refill of lives for gems, in one save.</summary>
    public bool BuyLives(int price) => P.BuyLives(price);

    /// <summary>Uses one of a boost's stock; with none left it is refused and changes nothing.</summary>
    public void SpendBoost(BoostType boostType) => P.SpendBoost(boostType);

    /// <summary>The stock of a boost, read as 0 below zero and as the cap above it, like gems and lives.</summary>
    public static int BoostStock(BoostType boostType) => P.BoostStock(boostType);

    // ---- levels ----

    public void SaveLevelStarsCount(int level, int starsCount)
    {
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Stars count {0} of level {1} saved.", starsCount, level));
        StoredKeys.Stars(level).Set(starsCount);
    }

    public string GetLevelKey(int number) => StoredKeys.Stars(number).Name;

    /// <summary>The map's level-selected handler: opens the level's play panel unless something is in the way.</summary>
    public void OnLevelClicked(object? sender, LevelReachedEventArgs args)
    {
        if (!args.ByKey && EventSystem.IsPointerOverUI()) return;
        OpenLevelPanel(args.Number);
    }

    /// <summary>
    /// Stores the level as the opened one, loads it and shows its play panel; ignored while a play panel, shop
    /// or the settings are showing. A level that cannot be read shows its problem instead.
    /// </summary>
    public void OpenLevelPanel(int number)
    {
        if (ScreenEvents.LevelChoiceBlocked()) return;
        StoredKeys.OpenLevel.Set(number);
        Save();
        var lm = LevelManager.THIS;
        lm.MenuPlayEvent();
        lm.LoadLevel();
        openLevel = number;
        if (lm.levelLoaded) ScreenEvents.RaiseLevelChosen();
        else ScreenEvents.RaiseLevelRefused();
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
        if (P.LifeMissing) ScreenEvents.RaiseLifeShopAsked();
    }
}

