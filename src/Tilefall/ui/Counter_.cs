/*
 * Keeps level and profile labels current by polling. Each frame Counter_ picks a value by its game
 * object's name and passes it to SetNum for numbers or Set for other text, both of which avoid
 * needless writes to the label. Renaming such an object therefore changes or stops what it shows.
 * MovesLabel works by event instead: it refreshes when enabled and whenever a level is loaded.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Drives a label by its name: score, best score, the limit, goal counts, lives, gems, the level.</summary>
public class Counter_ : Behaviour
{
    public UIText txt = null!;
    public float lastTime;
    public int levelNum;
    float _normalScale = 1;

    public static readonly Color Warning = new(0.84705883f, 0, 0);
    public static readonly Color Outline = new(0.5803922f, 0.23921569f, 0.37254903f);

    protected override void Awake()
    {
        txt = GetComponent<UIText>()!;
        // The scale set in the layout is the base for UpdateLimit, which computes from it each
        // time so that shrinking never accumulates.
        _normalScale = transform.localScale.X;
    }

    protected override void OnEnable()
    {
        lastTime = 0;
        levelNum = StoredKeys.OpenLevel.Get();
        // A stored 0 means no level has been opened, and is shown as level 1.
        if (levelNum == 0) levelNum = 1;
    }

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        switch (gameObject.name)
        {
            case "Score": SetNum(LevelManager.Score); break;
            // Unlike "Level", this reads the open level anew each frame; 0 uses the score key of
            // level 1.
            case "BestScore": Set("Best score: " + PanelKit.Num(StoredKeys.Score(Math.Max(1, StoredKeys.OpenLevel.Get())).Get())); break;
            case "Limit": UpdateLimit(lm); break;
            case "TargetBlocks": SetNum(lm.TargetBlocks); break;
            case "TargetIngr1": SetNum(lm.ingrCountTarget[0]); break;
            case "TargetIngr2": SetNum(lm.ingrCountTarget[1]); break;
            case "Lifes": SetNum(InitScript.lifes); break;
            case "Gems": SetNum(InitScript.Gems); break;
            case "TargetScore": SetNum(lm.star1); break;
            case "Level": SetNum(levelNum); break;
            case "TargetDescription1": Set(Description(lm)); break;
        }
    }

    /// <summary>
    /// Picks the text by goal, with index 3 for goals not named here. A list too short for the
    /// index gives an empty text, and only the score text has its %n replaced by the first star's
    /// score.
    /// </summary>
    static string Description(LevelManager lm)
    {
        var texts = lm.targetDiscriptions;
        int i = lm.target switch { Target.SCORE => 0, Target.BLOCKS => 1, Target.INGREDIENT => 2, _ => 3 };
        if (i >= texts.Length) return "";
        return i == 0 ? texts[0].Replace("%n", PanelKit.Num(lm.star1), StringComparison.Ordinal) : texts[i];
    }

    void UpdateLimit(LevelManager lm)
    {
        if (lm.limitType == LIMIT.TIME)
        {
            int left = Math.Max(0, lm.Limit);
            Set(LimitText.Clock(left));
            float s = _normalScale * 0.68f;
            transform.localScale = new Vector3(s, s, 1);
            // The warning needs a running game, so pausing at 20 seconds turns the label white
            // again.
            if (lm.gameStatus == GameState.Playing && lm.Limit <= 30)
            {
                txt.color = Warning;
                txt.outlineColor = Color.White;
                // Limits the sound to once in 30 seconds, although this branch runs each frame.
                if (Time.time > lastTime + 30)
                {
                    lastTime = Time.time;
                    SoundBase.Instance?.PlayOneShot(SoundBase.Instance.timeOut);
                }
            }
            else
            {
                txt.color = Color.White;
                txt.outlineColor = Outline;
            }
        }
        else
        {
            SetNum(lm.Limit);
            transform.localScale = new Vector3(_normalScale, _normalScale, 1);
            if (lm.Limit >= 6)
            {
                txt.color = Color.White;
                txt.outlineColor = Outline;
            }
        }
    }

    void Set(string text)
    {
        // Forgets the number, so a later SetNum with the same value writes it again over this
        // text.
        _shown = null;
        if (txt.text != text) txt.text = text;
    }

    // The number on show, so a label whose number did not change costs no new text each frame.
    int? _shown;
    string? _shownText;

    void SetNum(int value)
    {
        // The reference check notices when other code has replaced the label's text, without
        // comparing characters.
        if (_shown == value && ReferenceEquals(txt.text, _shownText)) return;
        Set(PanelKit.Num(value));
        // Must follow Set, which clears _shown.
        _shown = value;
        // Read back from the label because Set keeps the old string when the text is equal.
        // Storing the new string instead would fail the reference check each frame.
        _shownText = txt.text;
    }
}

/// <summary>The caption above the limit: moves on move-limited levels, time on timed ones.</summary>
public class MovesLabel : Behaviour
{
    /// <summary>
    /// Index 0 is for moves, 1 for time; a null entry leaves the picture unchanged.
    /// </summary>
    public Sprite?[] sprites = new Sprite?[2];
    /// <summary>Caption text, for a label drawn as text rather than a picture.</summary>
    public UIText? caption;

    protected override void OnEnable()
    {
        LevelManager.OnLevelLoaded.Subscribe(Refresh);
        // Catches up on a level loaded while this was disabled and unsubscribed.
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
