using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The in-level display: score and its bar, the limit, the goals.</summary>
public sealed class LevelHud : Behaviour
{
    public UIText score = null!;
    public UIText limit = null!;
    public UIText limitCaption = null!;
    public UIText levelLabel = null!;
    public UIImage barFill = null!;
    public GameObject scoreTarget = null!, ingredientsTarget = null!, blocksTarget = null!;
    public GameObject[] stars = new GameObject[3];
    public GameObject goals = null!;

    public static LevelHud Build(Transform canvas)
    {
        // Anchored by its top edge: the level view places it at (0, 0), or lower on very tall screens.
        var panel = UiKit.Node(canvas, "Panel", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(540, 190));
        UiKit.Rect(panel).pivot = new Vector2(0.5f, 1f);
        var hud = panel.AddComponent<LevelHud>();
        UiKit.Image(panel, GameArt.Get("ui_panel"), new Color(1, 1, 1, 0.92f), raycast: true);

        hud.levelLabel = UiKit.Text(panel.transform, "Level", "Level 1", 24, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 34), UiKit.Cream);

        var limitBox = UiKit.Node(panel.transform, "Limit", new Vector2(0, 0.5f), new Vector2(80, -4), new Vector2(130, 120));
        UiKit.Image(limitBox, GameArt.Get("ui_button_round"), Color.FromHex(0x7E57C2), raycast: false);
        hud.limitCaption = UiKit.Text(limitBox.transform, "Caption", "Moves", 20, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(120, 30), UiKit.Cream);
        hud.limit = UiKit.Text(limitBox.transform, "Value", "30", 46, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(120, 60), Color.White, outline: 3);

        hud.score = UiKit.Text(panel.transform, "Score", "0", 34, new Vector2(0.5f, 0.5f), new Vector2(40, 22), new Vector2(240, 44), UiKit.Gold, outline: 3);
        var bar = UiKit.Node(panel.transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(40, -14), new Vector2(240, 26));
        UiKit.Image(bar, GameArt.Get("ui_bar_frame"), raycast: false);
        var fill = UiKit.Node(bar.transform, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(232, 18));
        UiKit.Rect(fill).pivot = new Vector2(0, 0.5f);
        UiKit.Rect(fill).anchoredPosition = new Vector2(4, 0);
        hud.barFill = UiKit.Image(fill, GameArt.Get("ui_bar_fill"), raycast: false);
        hud.barFill.fillAmount = 0;
        bar.AddComponent<ProgressBarScript>().fill = hud.barFill;
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Node(bar.transform, "Star" + (i + 1), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(34, 34));
            UiKit.Image(star, GameArt.Get("ui_star"), raycast: false);
            star.SetActive(false);
            hud.stars[i] = star;
        }

        hud.goals = UiKit.Node(panel.transform, "Goals", new Vector2(1, 0.5f), new Vector2(-70, -4), new Vector2(130, 130));
        hud.scoreTarget = UiKit.Stretched(hud.goals.transform, "ScoreTarget");
        hud.ingredientsTarget = UiKit.Stretched(hud.goals.transform, "IngredientsTarget");
        hud.blocksTarget = UiKit.Stretched(hud.goals.transform, "BlocksTarget");

        LabelPanels.CompleteLabel(canvas);
        var events = panel.AddComponent<GUIEvents>();
        GUIEvents.RoundButton(panel.transform, "Pause", "ui_pause", new Vector2(1, 1), new Vector2(-36, -34), 60, events.Pause);
        return hud;
    }

    readonly List<(TargetObject goal, UIText count, GameObject check)> _goalViews = new();
    float _lastWarning = -100f;
    (int level, int score, int limit, LIMIT kind) _shown = (-1, -1, int.MinValue, LIMIT.MOVES);

    protected override void Awake() => LevelManager.OnEnterGame.Subscribe(BuildGoals);
    protected override void OnDestroy() => LevelManager.OnEnterGame.Unsubscribe(BuildGoals);

    /// <summary>One icon per goal with its live count; collected pieces fly to these.</summary>
    void BuildGoals()
    {
        var lm = LevelManager.THIS;
        foreach (var (_, count, _) in _goalViews) EngineObject.Destroy(count.transform.parent!.gameObject);
        _goalViews.Clear();
        int n = lm.targetObject.Length;
        for (int i = 0; i < n; i++)
        {
            var goal = lm.targetObject[i];
            float size = n == 1 ? 78 : 58;
            var pos = n == 1 ? new Vector2(0, 12) : new Vector2(((i % 2) - 0.5f) * 64, (i < 2 ? 30 : -34));
            var node = UiKit.Node(goals.transform, "Goal" + i, new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
            UiKit.Image(node, goal.icon ?? GameArt.Get(goal.type == Target.SCORE ? "ui_star" : "block"), raycast: false).preserveAspect = true;
            var count = UiKit.Text(node.transform, "Count", "", n == 1 ? 30 : 24, new Vector2(0.5f, 0), new Vector2(0, n == 1 ? -18 : -8), new Vector2(120, 34), Color.White, outline: 3);
            var check = UiKit.Node(node.transform, "Check", new Vector2(1, 0), new Vector2(-6, 8), new Vector2(30, 30));
            UiKit.Image(check, GameArt.Get("ui_check"), raycast: false);
            check.SetActive(false);
            goal.guiObj = node;
            _goalViews.Add((goal, count, check));
        }
    }

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        foreach (var (goal, count, check) in _goalViews)
        {
            bool done = goal.Done();
            check.SetActive(done);
            // A score goal's own count also counts pieces; the player reads the score still to reach.
            int need = goal.type == Target.SCORE ? Math.Max(0, lm.star1 - LevelManager.Score) : goal.GetCount();
            var left = done ? "" : need.ToString(CultureInfo.InvariantCulture);
            if (count.text != left) count.text = left;
        }
        bool warn = lm.Limit <= 30 && lm.Limit > 0 && lm.gameStatus == GameState.Playing && lm.limitType == LIMIT.TIME
            || lm.Limit <= 5 && lm.Limit > 0 && lm.gameStatus == GameState.Playing && lm.limitType == LIMIT.MOVES;
        limit.color = warn ? Color.FromHex(0xFF6B6B) : Color.White;
        float pulse = warn ? 1 + 0.08f * MathF.Sin(Time.time * 10f) : 1f;
        limit.transform.localScale = new Vector3(pulse, pulse, 1);
        if (lm.gameStatus == GameState.Playing && lm.Limit <= 30 && lm.Limit > 0 && Time.time - _lastWarning >= 30f)
        {
            _lastWarning = Time.time;
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.timeOut);
        }
        // Texts are rebuilt only when what they show changes, not every frame.
        var shown = (lm.currentLevel, LevelManager.Score, lm.Limit, lm.limitType);
        if (shown != _shown)
        {
            _shown = shown;
            levelLabel.text = "Level " + lm.currentLevel.ToString(CultureInfo.InvariantCulture);
            score.text = LevelManager.Score.ToString(CultureInfo.InvariantCulture);
            int left = Math.Max(0, lm.Limit);
            limitCaption.text = lm.limitType == LIMIT.MOVES ? "Moves" : "Time";
            limit.text = lm.limitType == LIMIT.MOVES ? left.ToString(CultureInfo.InvariantCulture) : $"{left / 60}:{left % 60:00}";
        }
        float top = Math.Max(1, lm.star3);
        barFill.fillAmount = Math.Clamp(lm.BarFraction(), 0f, 1f);
        PlaceStar(0, lm.star1, top);
        PlaceStar(1, lm.star2, top);
        PlaceStar(2, lm.star3, top);
    }

    void PlaceStar(int i, int threshold, float top)
    {
        var rt = stars[i].GetComponent<RectTransform>()!;
        rt.anchoredPosition = new Vector2(4 + 232 * Math.Clamp(threshold / top, 0, 1), 0);
    }
}
