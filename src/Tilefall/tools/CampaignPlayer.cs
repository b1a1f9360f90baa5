using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// One player's campaign over the map, through the real scenes and panels: from the start screen it opens the
/// next unlocked level, plays it with a bot at a person's pace, goes on after a win, retries after a loss, waits
/// on the map for a life when none is left, buys a pre-level boost for a level marked hard or lost before when the
/// gems allow, and takes the rewarded offers when its advertisements say so. Every press is a real click on a button
/// or a map node; time passes only as frames of the game's clock.
/// </summary>
public sealed partial class CampaignPlayer
{
    /// <summary>Seconds a player takes to press a button once a panel or a state has come up.</summary>
    public const float ReactionSeconds = 1f;
    /// <summary>Frames while waiting for a life: nothing moves on the map, so long ones measure the same wait.</summary>
    const float WaitFrameSeconds = 0.25f;
    /// <summary>Without lives a player with videos looks at the life shop's offer again this often.</summary>
    const double LifeVideoRetrySeconds = 300;
    /// <summary>Game time without any change after which the campaign counts as stuck.</summary>
    public const double StallSeconds = 120;
    /// <summary>An unknown panel still open after this long is dismissed by its buttons or the back key.</summary>
    const double UnknownPanelSeconds = 3;
    /// <summary>After a win the map may walk its marker to the next level before that level's panel opens.</summary>
    const double MarkerWalkSeconds = 8;

    /// <summary>The pre-level boosts, in the order a player values them.</summary>
    static readonly BoostType[] PreLevelBoosts = [BoostType.Colorful_bomb, BoostType.Packages, BoostType.Stripes];

    /// <summary>The panels the player answers by their buttons; any other that stays up is dismissed.</summary>
    static readonly string[] KnownPanels = ["MenuPlay", "MenuComplete", "MenuFailed", "PreFailed", "LiveShop", "GemsShop", "BoostShop", "PrePlay"];

    readonly HeadlessHost _host;
    readonly CampaignAds _ads;
    readonly Bot _bot, _hintBot;
    readonly double _end;
    readonly float _frame;

    readonly SortedDictionary<int, CampaignLevel> _levels = new();
    readonly HashSet<int> _lost = new();
    readonly List<CampaignInterstitial> _interstitials = new();
    readonly List<string> _problems = new();
    int _rewardedWatched, _gemsStart, _gems, _gemsEarned, _gemsSpent, _boostsBought;
    readonly int[] _stock = new int[(int)BoostType.None];
    double _waited;
    bool _mapDone;

    double _nextAction, _afterWinUntil, _lifeVideoAt = double.NegativeInfinity;
    // The boost chosen for the play panel now open, and how far buying it went.
    BoostType? _boost;
    bool _boostChosen;
    int _boostTaps, _gemVideos;
    string _situation = "";
    object? _progress;
    double _progressAt;
    string? _unknownPanel;
    double _unknownSince;
    int _movesTried, _movesAtTry;

    public CampaignPlayer(HeadlessHost host, SimulateSettings settings)
    {
        _host = host;
        _ads = settings.Ads;
        _frame = host.FrameTime;
        _end = (settings.CampaignMinutes ?? 0) * 60;
        // A person takes a moment over every move, not only against the clock.
        _bot = new Bot(host, settings.Seed, settings.Bot) { ThinkSeconds = Bot.PersonsPace };
        _hintBot = new Bot(host, settings.Seed, BotKind.Random);
    }

    World World => _host.World;
    double Now => World.Time.realtimeSinceStartup;
    static LevelManager? LM => LevelManager.THIS;

    /// <summary>Plays from the start screen until the campaign's minutes are over, the map is done, or it gets stuck.</summary>
    public CampaignFigures Play(CampaignAdService? adService)
    {
        if (adService != null)
        {
            adService.InterstitialShown += () => _interstitials.Add(new CampaignInterstitial
            {
                Minute = Math.Round(Now / 60, 1),
                Level = OpenLevel(),
            });
            adService.RewardedWatched += () => _rewardedWatched++;
        }
        Start();
        while (Now < _end && !_mapDone && _problems.Count == 0)
        {
            if (!Act()) _host.Step();
            Watch();
        }
        foreach (var e in _host.TakeErrors()) _problems.Add("exception: " + e.Message);
        return Figures();
    }

    void Start()
    {
        _host.LoadScene(StartScene.Name);
        _host.RunUntil(() => Click("CanvasStart/Play"), 10, "the start screen's Play");
        _host.RunUntil(() => LM is { gameStatus: GameState.Map } && LevelsMap._instance != null, 30, "the map");
        var profile = Profile.Current;
        _gemsStart = _gems = profile.Gems;
        for (int i = 0; i < _stock.Length; i++) _stock[i] = profile.BoostStock((BoostType)i);
        profile.Changed += OnProfile;
        LevelManager.OnStateChange.Subscribe(OnState);
        _progressAt = Now;
    }

    // ---- what the player does ----

    /// <summary>One decision; true when it pressed, dragged or waited (frames went by), false to step a frame.</summary>
    bool Act()
    {
        var lm = LM;
        if (lm == null || lm.IsDestroyed) return false;
        NoteSituation(lm);
        if (AdOverlay.IsUp) return Ready() && Click(AdOverlay.CanvasName + "/Close");
        if (UnknownPanel() is { } unknown) return Ready() && Dismiss(unknown);
        switch (lm.gameStatus)
        {
            case GameState.Playing: return PlayMove(lm);
            case GameState.PreFailed: return Ready() && OutOfMoves();
            case GameState.GameOver: return Ready() && Panels.IsOpen("MenuFailed") && Failed();
            case GameState.Win: return Ready() && Panels.IsOpen("MenuComplete") && Won();
            case GameState.Map: return OnMap();
            default: return false;
        }
    }

    bool Ready() => Now >= _nextAction;

    // A new panel or state takes the player a moment to read.
    void NoteSituation(LevelManager lm)
    {
        var open = new System.Text.StringBuilder(lm.gameStatus.ToString());
        if (AdOverlay.IsUp) open.Append("+ad");
        foreach (var panel in OpenPanels()) open.Append('+').Append(panel.name);
        string now = open.ToString();
        if (now == _situation) return;
        _situation = now;
        _nextAction = Math.Max(_nextAction, Now + ReactionSeconds);
    }

    bool PlayMove(LevelManager lm)
    {
        // Drags that change nothing (a lesson that wants its own move first) give way to the move the game hints.
        var bot = _movesTried >= 3 && lm.moveID == _movesAtTry ? _hintBot : _bot;
        if (lm.moveID != _movesAtTry)
        {
            _movesAtTry = lm.moveID;
            _movesTried = 0;
        }
        if (!bot.PlayMove()) return false;
        _movesTried++;
        return true;
    }

    /// <summary>Out of moves or time: the continue for a video when the player takes them, otherwise give up.</summary>
    bool OutOfMoves()
    {
        if (Panels.Find("PreFailed")?.GetComponent<PreFailedPanel>() is not { BannerPaused: true }) return false;
        if (_ads == CampaignAds.All && Click("CanvasGlobal/PreFailed/Video")) return true;
        return Click("CanvasGlobal/PreFailed/GiveUp");
    }

    /// <summary>Lost: retry at once, or back to the map for a boost from the play panel or to wait for a life.</summary>
    bool Failed()
    {
        if (InitScript.lifes >= 1 && ChooseBoost(OpenLevel()) == null) return Click("CanvasGlobal/MenuFailed/Image/Again");
        return Click("CanvasGlobal/MenuFailed/Image/Play");
    }

    bool Won()
    {
        if (!Click("CanvasGlobal/MenuComplete/Image/Next")) return false;
        _afterWinUntil = Now + MarkerWalkSeconds;
        return true;
    }

    bool OnMap()
    {
        if (Panels.IsOpen("GemsShop")) return Ready() && GemsShop();
        if (Panels.IsOpen("BoostShop")) return Ready() && BoostShop();
        if (Panels.IsOpen("LiveShop")) return Ready() && LiveShop();
        if (Panels.IsOpen("MenuPlay")) return Ready() && MenuPlay();
        ForgetBoost();
        if (InitScript.lifes < 1 && !(_ads == CampaignAds.All && Now >= _lifeVideoAt)) return WaitForLife();
        // The map may still be walking its marker to the level it is about to open.
        if (Now < _afterWinUntil && LevelsMap._instance?.WaypointsMover is { IsRunning: true }) return false;
        return Ready() && OpenNextLevel();
    }

    /// <summary>A click on the node of the highest unlocked level, scrolled to first; after the last level the map is done.</summary>
    bool OpenNextLevel()
    {
        var map = LevelsMap._instance;
        if (map == null) return false;
        int next = map.GetLastestReachedLevel();
        if (next == 0) return false;
        if (next == map.GetMapLevels().Count && StoredKeys.Stars(next).Get() > 0)
        {
            _mapDone = true;
            return true;
        }
        if (map.GetLevel(next) is not { } node) return false;
        var p = node.transform.position;
        MapCamera.Instance?.SetPosition(new Vector2(p.X, p.Y));
        _host.ClickScreen(_host.WorldToScreen(node.transform.position));
        _nextAction = Now + ReactionSeconds;
        return true;
    }

    bool MenuPlay()
    {
        int level = OpenLevel();
        if (!_boostChosen)
        {
            _boost = ChooseBoost(level);
            _boostChosen = true;
        }
        if (_boost is { } boost && !Ticked() && _boostTaps < 3)
        {
            _boostTaps++;
            if (Click($"CanvasGlobal/MenuPlay/Image/Boosts/{boost}")) return true;
        }
        if (InitScript.lifes >= 1) return Click("CanvasGlobal/MenuPlay/Image/Play");
        if (_ads == CampaignAds.All && Now >= _lifeVideoAt)
        {
            // Play without a life opens the life shop and its video offer.
            _lifeVideoAt = Now + LifeVideoRetrySeconds;
            return Click("CanvasGlobal/MenuPlay/Image/Play");
        }
        return Click("CanvasGlobal/MenuPlay/Image/Close");
    }

    bool Ticked()
    {
        var boosts = Panels.Find("MenuPlay")?.transform.Find("Image/Boosts");
        if (boosts == null) return false;
        foreach (var icon in boosts.gameObject.GetComponentsInChildren<BoostIcon>(true))
            if (icon.check) return true;
        return false;
    }

    void ForgetBoost()
    {
        _boost = null;
        _boostChosen = false;
        _boostTaps = 0;
        _gemVideos = 0;
    }

    /// <summary>
    /// The boost a player takes into a level it has lost before: one in stock, else the best the gems pay for,
    /// else (with videos) the cheapest, for the gem shop's video to help pay.
    /// </summary>
    BoostType? ChooseBoost(int level)
    {
        if (!IsHard(level)) return null;
        var profile = Profile.Current;
        foreach (var t in PreLevelBoosts)
            if (profile.BoostStock(t) > 0) return t;
        var prices = PackPrices();
        if (prices == null) return null;
        foreach (var t in PreLevelBoosts)
            if (prices[(int)t] <= profile.Gems) return t;
        if (_ads != CampaignAds.All) return null;
        return PreLevelBoosts.MinBy(t => prices[(int)t]);
    }

    /// <summary>A level is hard for the player when its node on the map wears the "Hard" badge, or once it has lost it.</summary>
    bool IsHard(int level) => _lost.Contains(level) || MarkedHard(level);

    public static bool MarkedHard(int level)
    {
        if (LevelsMap._instance?.GetLevel(level) is not { } node) return false;
        foreach (var part in node.gameObject.GetComponentsInChildren<Transform>(true))
            if (part.gameObject.name == "Hard" && part.gameObject.activeSelf) return true;
        return false;
    }

    /// <summary>The price of each boost's smallest pack, as the boost shop sells it.</summary>
    static int[]? PackPrices() =>
        Panels.Find("BoostShop")?.GetComponent<BoostShop>()?.boostProducts is { Length: > 0 } products
            ? products.Select(p => p.GemPrices[0]).ToArray()
            : null;

    bool BoostShop()
    {
        var shop = Panels.Find("BoostShop")!.GetComponent<BoostShop>();
        int price = shop != null && PackPrices() is { } prices ? prices[(int)shop.boostType] : int.MaxValue;
        // Short of gems, the buy button opens the gem shop, where a video may pay the rest.
        if (Profile.Current.Gems >= price || (_ads == CampaignAds.All && _gemVideos < 2))
            return Click("CanvasGlobal/BoostShop/Image/BuyBoost1");
        _boost = null;
        return Click("CanvasGlobal/BoostShop/Image/Close");
    }

    bool GemsShop()
    {
        if (_ads == CampaignAds.All && _gemVideos < 2)
        {
            _gemVideos++;
            if (Click("CanvasGlobal/GemsShop/Image/Video")) return true;
        }
        _gemVideos = 2;
        return Click("CanvasGlobal/GemsShop/Image/Ok");
    }

    bool LiveShop()
    {
        if (_ads == CampaignAds.All && Click("CanvasGlobal/LiveShop/Image/Video")) return true;
        return Click("CanvasGlobal/LiveShop/Image/Close");
    }

    /// <summary>Stays on the map until a life comes back (or the life shop's video is worth another look).</summary>
    bool WaitForLife()
    {
        double from = Now;
        _host.FrameTime = WaitFrameSeconds;
        try
        {
            while (InitScript.lifes < 1 && Now < _end && !(_ads == CampaignAds.All && Now >= _lifeVideoAt)) _host.Step();
        }
        finally
        {
            _host.FrameTime = _frame;
        }
        _waited += Now - from;
        _progressAt = Now;
        return true;
    }
}
