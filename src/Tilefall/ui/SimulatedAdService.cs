using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The desktop's advertising service. It needs no network and shows a player what a real one would: a
/// full-screen overlay labelled as an advertisement, with a countdown; an interstitial gets its close button
/// after a few seconds, a rewarded video can be skipped (forfeiting the reward) and pays when it runs out.
/// Each placement "loads" for a few seconds at start and after every show, and a load can find nothing,
/// so a placement is sometimes not ready. The game under the overlay is paused and resumes where it was.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    /// <summary>The interstitial network's locations share this prefix in the load table.</summary>
    const string NetworkPrefix = "network:";

    readonly Dictionary<string, double> _readyAt = new(StringComparer.Ordinal);
    readonly Random _fill;
    AdOverlay? _showing;

    /// <param name="seed">Seeds only whether loads find an advertisement; the game's own random source is not touched.</param>
    public SimulatedAdService(int seed = 0) => _fill = new Random(seed);

    /// <summary>Real seconds a placement takes to load.</summary>
    public float LoadSeconds { get; init; } = 3f;
    /// <summary>Real seconds more before retrying when a load found nothing.</summary>
    public float NoFillSeconds { get; init; } = 20f;
    /// <summary>Share of loads that find an advertisement.</summary>
    public double FillRate { get; init; } = 0.85;
    /// <summary>Length of a rewarded video.</summary>
    public float RewardedSeconds { get; init; } = 15f;
    /// <summary>Length of an interstitial video, and how long any interstitial keeps its close button back.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>An advertisement is on the screen.</summary>
    public bool IsShowing => _showing != null && _showing.gameObject.Alive();

    static double Now => Time.realtimeSinceStartup;

    public bool IsReady(string placement) => !IsShowing && Now >= ReadyAt(placement);

    public void Show(string placement) => Show(placement, _ => { });

    public void Show(string placement, Action<ShowResult> result)
    {
        if (!IsReady(placement))
        {
            result(ShowResult.Failed);
            return;
        }
        bool rewarded = placement.StartsWith("rewarded", StringComparison.Ordinal);
        Open(placement, rewarded ? AdOverlay.Kind.Rewarded : AdOverlay.Kind.Video, result);
    }

    public void ShowInterstitial(string location)
    {
        var key = NetworkPrefix + location;
        if (IsReady(key)) Open(key, AdOverlay.Kind.Interstitial, _ => { });
    }

    public void CacheInterstitial(string location)
    {
        var key = NetworkPrefix + location;
        if (!_readyAt.ContainsKey(key)) Load(key, from: 0);
    }

    // Every placement starts loading when the program starts.
    double ReadyAt(string placement) => _readyAt.TryGetValue(placement, out var at) ? at : Load(placement, from: 0);

    double Load(string placement, double? from = null)
    {
        bool filled = _fill.NextDouble() < FillRate;
        return _readyAt[placement] = (from ?? Now) + LoadSeconds + (filled ? 0 : NoFillSeconds);
    }

    void Open(string placement, AdOverlay.Kind kind, Action<ShowResult> result)
    {
        float seconds = kind == AdOverlay.Kind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        _showing = AdOverlay.Open(kind, seconds, outcome =>
        {
            _showing = null;
            // The next advertisement of this placement loads from now.
            Load(placement);
            result(outcome);
        });
    }
}

/// <summary>The simulated advertisement on the screen: covers and pauses the game, counts down, reports how it ended.</summary>
public class AdOverlay : Behaviour
{
    public enum Kind { Interstitial, Video, Rewarded }

    public const string CanvasName = "CanvasAds";

    Kind _kind;
    float _left;
    float _resumeScale = 1;
    Action<ShowResult>? _ended;
    UIText _countdown = null!;
    GameObject _close = null!;
    bool _closed;

    public float SecondsLeft => _left;

    sealed class Shared { public AdOverlay? Up; }
    static readonly WorldLocal<Shared> Local = new();

    /// <summary>An advertisement covers the screen: the back key is its, not the game's.</summary>
    public static bool IsUp => Local.Value.Up is { _closed: false } up && up.gameObject.Alive();

    public static AdOverlay Open(Kind kind, float seconds, Action<ShowResult> ended)
    {
        var root = UiKit.Canvas(CanvasName, 1000);
        GameObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();
        overlay._kind = kind;
        overlay._left = seconds;
        overlay._ended = ended;
        overlay._resumeScale = Time.timeScale;
        Time.timeScale = 0;
        Local.Value.Up = overlay;
        overlay.Build(root.transform);
        return overlay;
    }

    void Build(Transform root)
    {
        var shade = UiKit.Stretched(root, "Shade");
        UiKit.Image(shade, null, new Color(0.04f, 0.03f, 0.08f, 0.94f)); // blocks every press behind it

        var tag = UiKit.Node(root, "Tag", new Vector2(0, 1), new Vector2(118, -40), new Vector2(210, 44));
        UiKit.Image(tag, null, UiKit.Gold, raycast: false);
        UiKit.Text(tag.transform, "Label", "ADVERTISEMENT", 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 44),
            UiKit.Ink, outline: 0f);

        _countdown = UiKit.Text(root, "Countdown", "", 26, new Vector2(1, 1), new Vector2(-150, -40), new Vector2(200, 44),
            Color.White, TextAnchor.MiddleRight);

        var card = UiKit.Node(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 560));
        UiKit.Image(card, GameArt.Get(ArtNames.UiPanel), raycast: false);
        string title = _kind == Kind.Rewarded ? "Watch to earn a reward" : "A word from our sponsor";
        UiKit.Text(card.transform, "Title", title, 30, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(400, 60), PanelKit.Title, outline: 0f);
        var picture = UiKit.Node(card.transform, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(190, 190));
        UiKit.Image(picture, GameArt.Get(ArtNames.ColorBomb), raycast: false).preserveAspect = true;
        var body = UiKit.Text(card.transform, "Body",
            "A real build would play an advertiser's video here. This one is simulated: no network, nothing collected.",
            22, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(380, 120), UiKit.Ink, outline: 0f);
        body.wrap = true;

        _close = UiKit.Button(root, "Close", "X", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(64, 64),
            () => Finish(ShowResult.Finished), sprite: ArtNames.UiButtonRound, fontSize: 30).gameObject;
        _close.SetActive(false);
        if (_kind == Kind.Rewarded)
            UiKit.Button(root, "Skip", "Skip (no reward)", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(300, 84),
                () => Finish(ShowResult.Skipped), sprite: ArtNames.UiButtonBlue, fontSize: 28);
        ShowCountdown();
    }

    protected override void Update()
    {
        if (_closed) return;
        // The back key closes an interstitial once it may be closed, as its button does.
        if ((Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back)) && _left <= 0 && _kind != Kind.Rewarded)
        {
            Finish(ShowResult.Finished);
            AnimationManager.TakeBackKey();
            return;
        }
        if (_left > 0)
        {
            _left = Math.Max(0, _left - Time.unscaledDeltaTime);
            ShowCountdown();
        }
        if (_left > 0) return;
        // A rewarded video pays as it runs out; an interstitial waits for its close button.
        if (_kind == Kind.Rewarded) Finish(ShowResult.Finished);
        else _close.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // The game stays paused under the advertisement even if a state change asks for time meanwhile.
        if (_closed || Time.timeScale == 0) return;
        _resumeScale = Time.timeScale;
        Time.timeScale = 0;
    }

    void ShowCountdown()
    {
        int s = (int)MathF.Ceiling(_left);
        _countdown.text = _kind == Kind.Rewarded ? $"Reward in {s} s" : s > 0 ? $"Close in {s} s" : "";
    }

    void Finish(ShowResult result)
    {
        if (_closed) return;
        _closed = true;
        Time.timeScale = _resumeScale;
        EngineObject.Destroy(gameObject);
        _ended?.Invoke(result);
    }
}
