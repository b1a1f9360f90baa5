using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// A number of the level session (the score, the block layers left) on a label: written when the label wakes and
/// again whenever the session says that value changed.
/// </summary>
public class SessionLabel : Behaviour
{
    public SessionValue value;
    public Func<LevelSession, int>? read;
    UIText? _text;
    int? _shown;

    /// <summary>Shows what <paramref name="reads"/> reads, again at each change of <paramref name="changed"/>.</summary>
    public void Bind(SessionValue changed, Func<LevelSession, int> reads)
    {
        value = changed;
        read = reads;
        Refresh();
    }

    protected override void OnEnable()
    {
        _shown = null;
        LevelManager.Session.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => LevelManager.Session.Changed -= OnChanged;

    // A label built before the level controller exists is first written once the controller is up.
    protected override void Start() => Refresh();

    void OnChanged(SessionValue changed)
    {
        if (changed == value) Refresh();
    }

    void Refresh()
    {
        _text ??= GetComponent<UIText>();
        if (_text == null || read == null || LevelManager.THIS == null) return;
        int v = read(LevelManager.Session);
        if (_shown == v) return;
        _shown = v;
        _text.text = PanelKit.Num(v);
    }
}

/// <summary>
/// Moves or seconds left. A timed level shows a clock that turns red in its last 30 seconds of play, with a warning
/// sound at most every 30 seconds; a move level shows the number, red in its last five moves. While it is red the
/// counter beats, so the warning is seen as well as heard.
/// </summary>
public class LimitLabel : Behaviour
{
    public static readonly Color Warning = new(0.84705883f, 0, 0);
    public static readonly Color Outline = new(0.5803922f, 0.23921569f, 0.37254903f);

    /// <summary>From this many seconds left a timed level warns.</summary>
    public const int WarnFrom = 30;
    /// <summary>Seconds between two warning sounds.</summary>
    public const float WarnEvery = 30;

    /// <summary>From this many moves left a move level warns.</summary>
    public const int LastMoves = 5;
    /// <summary>Seconds of one beat of the counter.</summary>
    public const float BeatEvery = 1f;
    /// <summary>How much the counter grows at the top of a beat (less with reduced motion).</summary>
    public const float BeatGrowth = 0.18f, CalmBeatGrowth = 0.07f;

    public float lastTime;
    UIText _text = null!;
    float _normalScale = 1;
    float _baseScale = 1;
    bool _warning;
    bool _beating;

    /// <summary>Whether the counter is beating now.</summary>
    public bool Beating => _beating;

    protected override void Awake()
    {
        _text = GetComponent<UIText>()!;
        _normalScale = transform.localScale.X;
    }

    protected override void OnEnable()
    {
        lastTime = 0;
        LevelManager.Session.Changed += OnSession;
        LevelManager.OnStateChange.Subscribe(OnState);
        LevelManager.OnEnterGame.Subscribe(Refresh);
        LevelManager.OnLevelLoaded.Subscribe(Refresh);
        Refresh();
    }

    protected override void OnDisable()
    {
        LevelManager.Session.Changed -= OnSession;
        LevelManager.OnStateChange.Unsubscribe(OnState);
        LevelManager.OnEnterGame.Unsubscribe(Refresh);
        LevelManager.OnLevelLoaded.Unsubscribe(Refresh);
    }

    protected override void Start() => Refresh();

    void OnSession(SessionValue changed)
    {
        if (changed == SessionValue.Limit) Refresh();
    }

    void OnState(GameState _) => Refresh();

    void Refresh()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        _warning = false;
        bool playing = lm.gameStatus == GameState.Playing;
        if (lm.limitType == LIMIT.TIME)
        {
            Show(LimitText.Clock(Math.Max(0, lm.Limit)));
            _baseScale = _normalScale * 0.68f;
            _warning = playing && lm.Limit <= WarnFrom;
            _beating = _warning;
        }
        else
        {
            Show(PanelKit.Num(lm.Limit));
            _baseScale = _normalScale;
            _beating = playing && lm.Limit <= LastMoves;
        }
        _text.color = _beating ? Warning : Color.White;
        _text.outlineColor = _beating ? Color.White : Outline;
        transform.localScale = new Vector3(_baseScale, _baseScale, 1);
    }

    void Show(string text)
    {
        if (_text.text != text) _text.text = text;
    }

    // The sound is a reminder in time, not a reaction to the clock's tick: it repeats while the warning lasts.
    protected override void Update()
    {
        if (_beating)
        {
            // A beat: a quick swell at the start of each second, then rest.
            float phase = Time.time / BeatEvery % 1f;
            float swell = phase < 0.35f ? MathF.Sin(phase / 0.35f * MathF.PI) : 0f;
            float s = _baseScale * (1 + (Comfort.ReduceMotion ? CalmBeatGrowth : BeatGrowth) * swell);
            transform.localScale = new Vector3(s, s, 1);
        }
        if (!_warning || Time.time <= lastTime + WarnEvery) return;
        lastTime = Time.time;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.timeOut);
    }
}

/// <summary>The number of the level being played, as it was when the display woke.</summary>
public class LevelLabel : Behaviour
{
    public int levelNum;

    protected override void OnEnable()
    {
        levelNum = StoredKeys.OpenLevel.Get();
        if (levelNum == 0) levelNum = 1;
        Refresh();
    }

    protected override void Start() => Refresh();

    void Refresh()
    {
        if (LevelManager.THIS == null || GetComponent<UIText>() is not { } text) return;
        var shown = PanelKit.Num(levelNum);
        if (text.text != shown) text.text = shown;
    }
}

/// <summary>The best score of the level just won, once the win has stored it.</summary>
public class BestScoreLabel : Behaviour
{
    protected override void OnEnable()
    {
        LevelManager.OnWin.Subscribe(Refresh);
        Refresh();
    }

    protected override void OnDisable() => LevelManager.OnWin.Unsubscribe(Refresh);

    protected override void Start() => Refresh();

    void Refresh()
    {
        if (LevelManager.THIS == null || GetComponent<UIText>() is not { } text) return;
        var shown = "Best score: " + PanelKit.Num(StoredKeys.Score(Math.Max(1, StoredKeys.OpenLevel.Get())).Get());
        if (text.text != shown) text.text = shown;
    }
}

/// <summary>The caption above the limit: moves on move-limited levels, time on timed ones.</summary>
public class MovesLabel : Behaviour
{
    public Sprite?[] sprites = new Sprite?[2];
    /// <summary>Caption text, for a label drawn as text rather than a picture.</summary>
    public UIText? caption;

    protected override void OnEnable()
    {
        LevelManager.OnLevelLoaded.Subscribe(Refresh);
        Refresh();
    }

    protected override void OnDisable() => LevelManager.OnLevelLoaded.Unsubscribe(Refresh);

    void Refresh()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        bool moves = lm.limitType == LIMIT.MOVES;
        var img = GetComponent<UIImage>();
        if (img != null && sprites[moves ? 0 : 1] is { } s) img.sprite = s;
        if (caption != null) caption.text = moves ? "Moves" : "Time";
    }
}
