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

    public void Rebuild()
    {
        foreach (var icon in TargetIcons) EngineObject.Destroy(icon.gameObject);
        TargetIcons.Clear();
        var lm = LevelManager.THIS;
        if (lm == null) return;
        levelNum = lm.currentLevel;
        var goals = lm.targetObject;
        int n = goals.Length;
        for (int i = 0; i < n; i++)
        {
            float size = iconSize;
            var pos = new Vector2((i - (n - 1) / 2f) * spacing, 0);
            if (columns == 2)
            {
                size = n == 1 ? 78 : 58;
                // Two goals sit on one row low enough to clear the pause button above the right one.
                pos = n switch
                {
                    1 => new Vector2(0, 12),
                    2 => new Vector2(((i % 2) - 0.5f) * 64, 4),
                    _ => new Vector2(((i % 2) - 0.5f) * 64, i < 2 ? 30 : -34),
                };
            }
            var icon = TargetIcon.Create(transform, "Target" + i, pos, size);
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
    bool _live;

    public static TargetIcon Create(Transform parent, string name, Vector2 position, float size)
    {
        var node = UiKit.Node(parent, name, PanelKit.Centre, position, new Vector2(size, size));
        var icon = node.AddComponent<TargetIcon>();
        icon.imageRenderer = UiKit.Image(node, null, raycast: false);
        icon.imageRenderer.preserveAspect = true;
        icon.textObj = UiKit.Text(node.transform, "Count", "", size * 0.4f, new Vector2(0.5f, 0), new Vector2(0, -size * 0.08f),
            new Vector2(size * 1.4f, size * 0.45f), Color.White, outline: 3);
        var mark = UiKit.Node(node.transform, "Check", new Vector2(1, 0), new Vector2(-size * 0.1f, size * 0.15f), new Vector2(size * 0.42f, size * 0.42f));
        icon.checkObject = UiKit.Image(mark, null, raycast: false);
        icon.checkUncheck[0] = GameArt.Get("ui_check");
        icon.checkUncheck[1] = GameArt.Get("ui_cross");
        mark.SetActive(false);
        return icon;
    }

    /// <summary>Shows a goal. A score goal shows the score to reach (a number a player can check).</summary>
    public void SetTarget(TargetObject target)
    {
        targetObject = target;
        checkObject.gameObject.SetActive(false);
        imageRenderer.sprite = target.icon ?? GameArt.GoalIcon(target.iconName);
        var lm = LevelManager.THIS;
        _live = true;
        count = target.type == Target.SCORE && lm != null ? lm.star1 : target.targetCount;
        textObj.text = PanelKit.Num(Remaining());
    }

    /// <summary>What is still needed: pieces, ingredients or blocks, or for a score goal the points still to make.</summary>
    int Remaining()
    {
        var goal = targetObject!;
        // On the map the score is still the last level's: a level not started needs all of its points.
        bool started = LevelManager.THIS is { } lm && lm.gameStatus != GameState.Map;
        return Math.Max(0, goal.type == Target.SCORE ? count - (started ? LevelManager.Score : 0) : goal.GetCount());
    }

    protected override void Update()
    {
        var goal = targetObject;
        if (goal == null) return;
        // Done by the goal's own count (a score goal also counts pieces); the number is what the player still needs.
        int left = goal.Done() ? 0 : Math.Max(1, Remaining());
        if (_live)
        {
            var text = left <= 0 ? "" : PanelKit.Num(Remaining());
            if (textObj.text != text) textObj.text = text;
        }
        var state = LevelManager.THIS?.gameStatus;
        if (left <= 0)
        {
            checkObject.sprite = checkUncheck[0];
            checkObject.gameObject.SetActive(true);
        }
        else if (state is GameState.PreFailed or GameState.GameOver)
        {
            checkObject.sprite = checkUncheck[1];
            checkObject.gameObject.SetActive(true);
        }
        else checkObject.gameObject.SetActive(false);
    }
}
