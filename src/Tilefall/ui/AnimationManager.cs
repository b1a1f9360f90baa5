using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The controller every panel carries. What it does when the panel opens, when its show animation ends and when
/// it closes depends on the panel's name; the buttons of every panel call its handlers.
/// </summary>
public class AnimationManager : Behaviour
{
    /// <summary>Play the opening swish whenever the panel becomes visible.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Name of the clip played when the panel opens.</summary>
    public string showClip = "show";

    /// <summary>Panels the back key closes, when they are the topmost one open.</summary>
    static readonly HashSet<string> BackCloses = new(StringComparer.Ordinal)
        { "MenuPlay", "Settings", "BoostInfo", "GemsShop", "LiveShop", "BoostShop", "Reward", "Tutorial", "QuitLevel", "QuitGame", "LevelError", RatePrompt.Name };

    sealed class Shared
    {
        public readonly List<AnimationManager> Open = new();
        public long BackKeyUsedFrame = -1;
    }
    static readonly WorldLocal<Shared> Local = new();

    /// <summary>Open panels in the order they opened; the back key goes to the last.</summary>
    static List<AnimationManager> Open => Local.Value.Open;

    /// <summary>
    /// Frame in which a panel used the back key, so the level controller does not use it again. While an
    /// advertisement covers the screen the key is its own, every frame.
    /// </summary>
    public static long BackKeyUsedFrame
    {
        get => AdOverlay.IsUp ? Time.frameCount : Local.Value.BackKeyUsedFrame;
        private set => Local.Value.BackKeyUsedFrame = value;
    }

    /// <summary>
    /// The level controller used this frame's back key to open a panel. A panel that was open before is
    /// updated in the very frame it is shown again and would otherwise close itself on the same key.
    /// </summary>
    public static void TakeBackKey() => BackKeyUsedFrame = Time.frameCount;

    bool _bannerPaused, _gaveUp;

    static LevelManager LM => LevelManager.THIS;
    static SoundBase? Sounds => SoundBase.Instance;
    string Name => gameObject.name;

    public static void ResetStatics()
    {
        Open.Clear();
        BackKeyUsedFrame = -1; // frame numbers start again in a new world
    }

    public static bool AnyOpen(string canvas = "CanvasGlobal")
    {
        foreach (var m in Open)
            if (m.transform.parent?.gameObject.name == canvas && m.gameObject.activeInHierarchy && !m.IsLabel) return true;
        return false;
    }

    bool IsLabel => Name.Contains("gratzWord", StringComparison.Ordinal) || Name is "NoMoreMatches" or "CompleteLabel";

    protected override void OnEnable()
    {
        Open.Remove(this);
        // The rate prompt is drawn over every panel, so it keeps the back key while it shows.
        int at = Open.Count;
        while (Name != RatePrompt.Name && at > 0 && Open[at - 1].Name == RatePrompt.Name) at--;
        Open.Insert(at, this);
        if (PlayOnEnable) Sounds?.PlayOneShot(Sounds.swish, 0);
        _bannerPaused = false;
        _gaveUp = false;
        switch (Name)
        {
            case "MenuPlay":
            case "MenuComplete":
                for (int i = 1; i <= 3; i++) Element("Image/Star" + i)?.SetActive(false);
                if (Name == "MenuPlay")
                {
                    int stars = StoredKeys.Stars(Math.Max(1, StoredKeys.OpenLevel.Get())).Get();
                    if (stars is >= 1 and <= 3)
                        for (int i = 1; i <= stars; i++) Element("Image/Star" + i)?.SetActive(true);
                }
                break;
            case "PreFailed":
                Sounds?.PlayOneShot(Sounds.gameOver, 0);
                Element("Video")?.SetActive(true);
                if (Element("Buy")?.GetComponent<Button>() is { } buy) buy.interactable = true;
                break;
            case "Settings":
            case "MenuPause":
                Element("Image/Sound/SoundOff")?.SetActive(StoredKeys.Sound.Get() == 0);
                Element("Image/Music/MusicOff")?.SetActive(StoredKeys.Music.Get() == 0);
                break;
        }
        if (Element("Image/Video") is { } video) RewardedOffer.Prepare(video, Name);
        else if (Element("Video") is { } v) RewardedOffer.Prepare(v, Name);
        var anim = GetComponent<Animation>();
        if (anim != null && anim.GetClip(showClip) != null)
        {
            anim.speed = 1;
            anim.Play(showClip);
        }
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (!(Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back))) return;
        if (BackKeyUsedFrame == Time.frameCount || Open.Count == 0 || Open[^1] != this) return;
        if (BackCloses.Contains(Name))
        {
            BackKeyUsedFrame = Time.frameCount;
            CloseMenu();
        }
        else if (Name == "MenuPause" && LM.gameStatus is GameState.Pause or GameState.WaitAfterClose)
        {
            // A player expects the key that paused the game to resume it.
            BackKeyUsedFrame = Time.frameCount;
            Play();
        }
        else if (!IsLabel)
            BackKeyUsedFrame = Time.frameCount; // swallowed: this panel decides by its buttons
    }

    GameObject? Element(string path) => transform.Find(path)?.gameObject;

    // ---- the end of the show animation and closing ----

    /// <summary>Animation event at the end of the panel's show animation.</summary>
    public void OnFinished()
    {
        var lm = LM;
        switch (Name)
        {
            case "MenuComplete":
                StartCoroutine(MenuComplete.Stars(gameObject, lm.stars));
                StartCoroutine(MenuComplete.CountScore(gameObject, LevelManager.Score));
                break;
            case "MenuPause":
                if (lm.gameStatus == GameState.Playing) lm.gameStatus = GameState.Pause;
                break;
            case "PrePlay":
                CloseMenu();
                lm.gameStatus = GameState.WaitForPopup;
                break;
            case "PreFailed":
                if (lm.Limit <= 0) lm.gameStatus = GameState.GameOver;
                Element("Video")?.SetActive(false);
                CloseMenu();
                break;
            default:
                if (IsLabel) gameObject.SetActive(false);
                break;
        }
    }

    public void CloseMenu()
    {
        var lm = LM;
        Sounds?.PlayOneShot(Sounds.click);
        switch (Name)
        {
            case "MenuPreGameOver":
                ShowGameOver();
                break;
            case "MenuComplete":
                CloseComplete(lm);
                break;
            case "MenuFailed":
                lm.gameStatus = GameState.Map;
                break;
        }
        if (Scenes.ActiveScene == GameScene.Name && lm.gameStatus == GameState.Pause) lm.gameStatus = GameState.WaitAfterClose;
        Sounds?.PlayOneShot(Sounds.swish, 1);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Closing the completion panel opens the next level's play panel. After the last level of the map, or a win
    /// that left the next level locked, it stays on the map and keeps "OpenLevel" on a level the player can open
    /// (storing last + 1 would load a level that is not there).
    /// </summary>
    static void CloseComplete(LevelManager lm)
    {
        lm.gameStatus = GameState.Map;
        int next = lm.currentLevel + 1;
        if ((LevelsMap._instance?.GetMapLevels().Count ?? 0) < next) return;
        // A win without a star leaves the next level locked on the map; its play panel must not open either.
        if (LevelsMap.IsLevelLocked(next)) return;
        StoredKeys.OpenLevel.Set(next);
        PlayerPrefs.Save();
        lm.LoadLevel();
        if (lm.levelLoaded) Panels.Show("MenuPlay");
    }

    // ---- buttons ----

    public void Play()
    {
        Sounds?.PlayOneShot(Sounds.click);
        var lm = LM;
        switch (Name)
        {
            case "MenuPreGameOver":
                if (InitScript.Gems >= lm.FailedCost)
                {
                    InitScript.Instance?.SpendGems(lm.FailedCost);
                    lm.gameStatus = GameState.WaitAfterClose;
                    gameObject.SetActive(false);
                }
                else BuyGems();
                break;
            case "MenuFailed":
                CloseMenu(); // closing sets the map state
                break;
            case "MenuPlay":
                if (InitScript.lifes >= 1)
                {
                    InitScript.Instance?.SpendLife(1);
                    lm.gameStatus = GameState.PrepareGame;
                    CloseMenu();
                }
                else BuyLifeShop();
                break;
            case "MenuPause":
                CloseMenu();
                lm.gameStatus = GameState.Playing;
                break;
        }
    }

    public void Next()
    {
        Sounds?.PlayOneShot(Sounds.click);
        CloseMenu();
    }

    /// <summary>Retry the level: a life spent, or the life shop when there is none.</summary>
    public void Again()
    {
        gameObject.SetActive(false);
        RestartLevel.Begin();
    }

    public void BackToMap()
    {
        Time.timeScale = 1;
        LM.gameStatus = GameState.GameOver;
        CloseMenu();
    }

    /// <summary>Continue a failed level with more moves or seconds (bought, or the rewarded video's reward).</summary>
    public void GoOnFailed()
    {
        var lm = LM;
        LevelManager.Session.AddLimit(lm.limitType == LIMIT.MOVES ? lm.ExtraFailedMoves : lm.ExtraFailedSecs);
        ResumeBanner();
        lm.gameStatus = GameState.Playing;
    }

    public void GiveUp()
    {
        _gaveUp = true; // pressed before the banner's pause too: it must not stop there afterwards
        ResumeBanner();
    }

    /// <summary>Event in the middle of the pre-failure banner: it waits there for Buy or Give up.</summary>
    public void WaitForGiveUp()
    {
        if (_gaveUp) return;
        var anim = GetComponent<Animation>();
        if (anim != null) anim.speed = 0;
        _bannerPaused = true;
        Element("Video")?.SetActive(RewardedOffer.Ready());
    }

    void ResumeBanner()
    {
        var anim = GetComponent<Animation>();
        if (anim != null) anim.speed = 1;
        _bannerPaused = false;
    }

    public bool BannerPaused => _bannerPaused;

    public void BuyFailed(GameObject button)
    {
        if (!_bannerPaused) return; // a purchase must not race the automatic game over
        Sounds?.PlayOneShot(Sounds.click);
        int price = PanelKit.ParseInt(PanelKit.GetText(button, "Price"), Name + " price");
        if (InitScript.Gems >= price)
        {
            InitScript.Instance?.SpendGems(price);
            if (button.GetComponent<Button>() is { } b) b.interactable = false;
            GoOnFailed();
        }
        else Panels.Show("GemsShop");
    }

    public void BuyLife(GameObject button)
    {
        Sounds?.PlayOneShot(Sounds.click);
        int price = PanelKit.ParseInt(PanelKit.GetText(button, "Price"), Name + " price");
        if (InitScript.Gems >= price)
        {
            if (InitScript.Instance?.BuyLives(price) == true) CloseMenu();
        }
        else Panels.Show("GemsShop");
    }

    public void BuyLifeShop()
    {
        Sounds?.PlayOneShot(Sounds.click);
        if (Profile.Current.LifeMissing) Panels.Show("LiveShop");
    }

    public void BuyGems()
    {
        Sounds?.PlayOneShot(Sounds.click);
        Panels.Show("GemsShop");
    }

    /// <summary>Pays for a boost pack and stores it, in one save; too few gems open the gem shop and change nothing.</summary>
    public void BuyBoost(BoostType boostType, int price, int count)
    {
        Sounds?.PlayOneShot(Sounds.click);
        if (InitScript.Gems >= price)
        {
            if (InitScript.Instance?.BuyBoostPack(boostType, price, count) == true) CloseMenu();
        }
        else Panels.Show("GemsShop");
    }

    /// <summary>The panel's rewarded offer: the video plays for the panel's reward, and the panel closes at once.</summary>
    public void ShowAds()
    {
        RewardedOffer.Show(Name);
        CloseMenu();
    }

    public void GoRate() => InitScript.Instance?.GoRate();

    public void Info()
    {
        Panels.Show("Tutorial");
        CloseMenu();
    }

    public void ShowInfo() => Panels.Show("BoostInfo");

    public void ShowGameOver()
    {
        Sounds?.PlayOneShot(Sounds.gameOver, 1);
        LM.Level?.transform.Find("Canvas/MenuGameOver")?.gameObject.SetActive(true); // it lives on the level's canvas
        gameObject.SetActive(false);
    }

    public void PlayTutorial()
    {
        Sounds?.PlayOneShot(Sounds.click);
        LM.gameStatus = GameState.Playing;
    }

    public void PlaySoundButton() => Sounds?.PlayOneShot(Sounds.click);

    public void SwishSound() => Sounds?.PlayOneShot(Sounds.swish, 1);

    /// <summary>Flips the sound switch shown by its "off" indicator.</summary>
    public void SoundOff(GameObject Off) => FlipSwitch(Off, StoredKeys.Sound, SoundBase.Instance?.output);

    public void MusicOff(GameObject Off) => FlipSwitch(Off, StoredKeys.Music, MusicBase.Instance?.output);

    /// <summary>Flips a sound or music switch shown by its "off" indicator, and stores it.</summary>
    static void FlipSwitch(GameObject off, IntKey key, AudioSource? output)
    {
        bool turnOn = off.activeSelf;
        if (output != null) output.volume = turnOn ? 1 : 0;
        if (key.Name == StoredKeys.Sound.Name) InitScript.sound = turnOn;
        else InitScript.music = turnOn;
        off.SetActive(!turnOn);
        key.Set(turnOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void TargetCheck(bool check, int n)
    {
        Element("Image/TargetCheck" + n)?.SetActive(check);
        Element("Image/TargetUnCheck" + n)?.SetActive(!check);
    }
}
