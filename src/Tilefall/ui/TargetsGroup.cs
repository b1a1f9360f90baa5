using Tilefall.Engine;

namespace Tilefall;

/// <summary>A row of goal icons for the level being played or chosen, built each time the row is shown.</summary>
public class TargetsGroup : Behaviour
{
    public int levelNum;
    public List<TargetIcon> TargetIcons = new();
    /// <summary>Whether collected pieces fly to these icons (the in-level display), not to a panel's copy.</summary>
    public bool flyTarget;
    public float iconSize = 84, spacing = 104;
    /// <summary>0 for one row; 2 lays the icons out two by two (the in-level display's corner).</summary>
    public int columns;
    /// <summary>Whether each icon marks its goal done or failed (off where the panel marks the goals itself).</summary>
    public bool marks = true;
    /// <summary>A score goal shows only the score to reach (where the score is shown beside it).</summary>
    public bool scoreAsTarget;

    protected override void OnEnable()
    {
        // The level is loaded after its view is shown: the in-level row is built again once the level is entered.
        if (flyTarget) LevelManager.OnEnterGame.Subscribe(Rebuild);
        Rebuild();
    }

    protected override void OnDisable()
    {
        LevelManager.OnEnterGame.Unsubscribe(Rebuild);
        foreach (var icon in TargetIcons) EngineObject.Destroy(icon.gameObject);
        TargetIcons.Clear();
    }

    /// <summary>Distance between the two columns of the in-level display's icons.</summary>
    const float Pitch = 64;

    public void Rebuild()
    {
        foreach (var icon in TargetIcons) EngineObject.Destroy(icon.gameObject);
        TargetIcons.Clear();
        var lm = LevelManager.THIS;
        if (lm == null) return;
        levelNum = lm.currentLevel;
        var goals = lm.targetObject;
        int n = goals.Length;
        float width = GetComponent<RectTransform>()?.sizeDelta.X ?? spacing * n;
        // Many goals close up and shrink rather than run out of their row.
        float pitch = n == 0 ? spacing : Math.Min(spacing, width / n);
        for (int i = 0; i < n; i++)
        {
            float size = Math.Min(iconSize, pitch - 8);
            var pos = new Vector2((i - (n - 1) / 2f) * pitch, 0);
            // A count may be as wide as its share of the row, never wider (it would run under its neighbour).
            float textWidth = n == 1 ? Math.Min(width, 200) : pitch;
            if (columns == 2)
            {
                size = n switch { 1 => 78, 2 => 58, _ => 44 };
                textWidth = n == 1 ? width : Pitch;
                // Every icon sits low enough to clear the pause button above the right column, and a second
                // row clears the counts under the first.
                pos = n switch
                {
                    1 => new Vector2(0, 0),
                    2 => new Vector2(((i % 2) - 0.5f) * Pitch, 4),
                    _ => new Vector2(((i % 2) - 0.5f) * Pitch, i < 2 ? 17 : -41),
                };
            }
            var icon = TargetIcon.Create(transform, "Target" + i, pos, size, textWidth);
            icon.marks = marks;
            icon.scoreAsTarget = scoreAsTarget;
            icon.SetTarget(goals[i]);
            if (flyTarget) goals[i].guiObj = icon.gameObject;
            TargetIcons.Add(icon);
        }
    }
}

/// <summary>One goal: its picture, what is still needed, and a mark once it is done (or failed at the end).</summary>
public class TargetIcon : Behaviour
{
    public UIImage imageRenderer = null!;
    public UIText textObj = null!;
    public int count;
    public Sprite?[] checkUncheck = new Sprite?[2];
    public UIImage checkObject = null!;
    public TargetObject? targetObject;
    public bool marks = true, scoreAsTarget;
    bool _live;
    float _fontSize, _textWidth;

    public static TargetIcon Create(Transform parent, string name, Vector2 position, float size, float textWidth)
    {
        var node = UiKit.Node(parent, name, PanelKit.Centre, position, new Vector2(size, size));
        var icon = node.AddComponent<TargetIcon>();
        icon.imageRenderer = UiKit.Image(node, null, raycast: false);
        icon.imageRenderer.preserveAspect = true;
        icon._fontSize = size * 0.4f;
        icon._textWidth = textWidth;
        icon.textObj = UiKit.Text(node.transform, "Count", "", icon._fontSize, new Vector2(0.5f, 0), new Vector2(0, -size * 0.08f),
            new Vector2(textWidth, size * 0.45f), Color.White, outline: 3);
        var mark = UiKit.Node(node.transform, "Check", new Vector2(1, 0), new Vector2(-size * 0.1f, size * 0.15f), new Vector2(size * 0.42f, size * 0.42f));
        icon.checkObject = UiKit.Image(mark, null, raycast: false);
        icon.checkUncheck[0] = GameArt.Get("ui_check");
        icon.checkUncheck[1] = GameArt.Get("ui_cross");
        mark.SetActive(false);
        return icon;
    }

    /// <summary>Shows a goal. A score goal shows the score against the score it asks for.</summary>
    public void SetTarget(TargetObject target)
    {
        targetObject = target;
        checkObject.gameObject.SetActive(false);
        imageRenderer.sprite = target.Picture();
        _live = true;
        // What the goal counts to; for a score goal that is its own count, which the one-star score usually equals.
        count = target.targetCount;
        _shown = null;
        SetText(Numbers(blank: false));
    }

    /// <summary>
    /// What the goal reads: pieces, ingredients or blocks still needed, or for a score goal the score so far
    /// against the score to reach (a countdown of points would not match "Reach N points"). -1 reads as nothing.
    /// </summary>
    (int first, int second) Numbers(bool blank)
    {
        var goal = targetObject!;
        if (blank) return (-1, -1);
        if (goal.type != Target.SCORE) return (Math.Max(0, goal.GetCount()), -1);
        if (scoreAsTarget) return (count, -1);
        // On the map the score is still the last level's: a level not started has none yet.
        bool started = LevelManager.THIS is { } lm && lm.gameStatus != GameState.Map;
        return (started ? LevelManager.Score : 0, count);
    }

    // The numbers on show, so an unchanged goal costs no new text.
    (int first, int second)? _shown;

    void SetText((int first, int second) numbers)
    {
        if (_shown == numbers) return;
        _shown = numbers;
        var text = numbers.first < 0 ? "" : numbers.second < 0 ? PanelKit.Num(numbers.first)
            : PanelKit.Num(numbers.first) + "/" + PanelKit.Num(numbers.second);
        textObj.text = text;
        // A long count (a score against its target) is made smaller rather than run under its neighbours.
        float wide = text.Length == 0 ? 0 : World.Current.TextMeasurer.Measure(text, _fontSize).X;
        textObj.fontSize = wide > _textWidth ? _fontSize * _textWidth / wide : _fontSize;
    }

    protected override void OnEnable()
    {
        LevelManager.Session.Changed += OnSession;
        LevelManager.OnStateChange.Subscribe(OnState);
    }

    protected override void OnDisable()
    {
        LevelManager.Session.Changed -= OnSession;
        LevelManager.OnStateChange.Unsubscribe(OnState);
    }

    // First shown whole once the icon is up; from then on at each change of the goals, the score or the game state.
    protected override void Start() => Refresh();

    void OnSession(SessionValue changed)
    {
        if (changed is SessionValue.Goals or SessionValue.Score) Refresh();
    }

    void OnState(GameState _) => Refresh();

    void Refresh()
    {
        var goal = targetObject;
        if (goal == null || IsDestroyed) return;
        // Done by the goal's own count (a score goal also counts pieces).
        bool done = goal.Done();
        // Where a check mark stands for a done goal it replaces the number; elsewhere the number says it.
        if (_live) SetText(Numbers(blank: done && marks));
        var state = LevelManager.THIS?.gameStatus;
        if (marks && done)
        {
            checkObject.sprite = checkUncheck[0];
            checkObject.gameObject.SetActive(true);
        }
        else if (marks && state is GameState.PreFailed or GameState.GameOver)
        {
            checkObject.sprite = checkUncheck[1];
            checkObject.gameObject.SetActive(true);
        }
        else checkObject.gameObject.SetActive(false);
    }
}
