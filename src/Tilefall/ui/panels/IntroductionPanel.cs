using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// "Introduction": before a level's "PrePlay" banner, one page for each goal, obstacle, ingredient or clock the
/// level brings that this profile has not met yet: its picture and a sentence on what it does and how to clear it.
/// Each page is given once per profile; "How to play" shows them again.
/// </summary>
public class IntroductionPanel : AnimationManager
{
    /// <summary>One introduction: a title, its sentence, and its picture as a row of the game's pictures ("a+b" lays b over a).</summary>
    public sealed record Page(Lesson Lesson, string Title, string Text, (string art, string caption)[] Picture);

    public static readonly Page[] Pages =
    {
        new(Lesson.ScoreGoal, "Score goal", "Reach the score shown before your moves run out: longer lines and special pieces score more.",
            [("target_score", "")]),
        new(Lesson.CollectGoal, "Collect pieces", "Match pieces of the colours the goal shows: each one cleared counts, until every count is done.",
            [("piece_0", ""), ("piece_3", ""), ("ui_check", "")]),
        new(Lesson.Blocks, "Blocks", "A block lies under a piece: make a match on it to break it, and clear every block to win a block level.",
            [("block+piece_2", ""), ("block", "")]),
        new(Lesson.TimeLimit, "Against the clock", "This level counts seconds, not moves: make your matches before the clock runs out.",
            [("map_goal_4", "")]),
        new(Lesson.Cages, "Cages", "A caged piece cannot be moved: match it where it stands to break the cage.",
            [("piece_1+wire", "caged"), ("piece_1", "free")]),
        new(Lesson.Ingredients, "Ingredients", "Clear the pieces under an ingredient so it falls: it is collected when it drops out of the bottom row.",
            [("ingredient_0", ""), ("ingredient_arrow", "")]),
        new(Lesson.DoubleBlocks, "Double blocks", "A double block takes two matches on it: the first leaves a plain block, the second clears it.",
            [("block_double", "2 matches"), ("block", "1 match")]),
        new(Lesson.SolidBlocks, "Solid blocks", "A solid block holds no piece and cannot move: make a match right beside it to break it.",
            [("solid_block", "")]),
        new(Lesson.StoneBlocks, "Stone blocks", "Nothing breaks a stone block: pieces fall around it, so make your matches beside it.",
            [("undestroyable_block", "")]),
        new(Lesson.ThrivingBlocks, "Thriving blocks", "Break a thriving block with a match beside it; after each move that breaks none, they spread to a neighbouring cell.",
            [("thriving_block", ""), ("thriving_block", "spreads")]),
    };

    public static Page? Of(Lesson lesson) => Array.Find(Pages, p => p.Lesson == lesson);

    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel<IntroductionPanel>(canvas, "Introduction", "New!", new Vector2(500, 640), closesOnBack: true);
        PanelKit.Label(card, "New", "Something new in this level", 24, PanelKit.Centre, new Vector2(0, 208), new Vector2(420, 30), PanelKit.Muted);
        var picture = UiKit.Node(card, "Picture", PanelKit.Centre, new Vector2(0, 80), new Vector2(420, 200));
        UiKit.Image(picture, GameArt.Get("ui_button_blue"), new Color(0.35f, 0.25f, 0.6f, 0.9f), raycast: false);
        foreach (var page in Pages)
        {
            var node = UiKit.Node(picture.transform, page.Lesson.ToString(), PanelKit.Centre, Vector2.Zero, new Vector2(420, 200));
            TutorialPanel.PictureRow(node.transform, page.Picture, 400, 100);
            node.SetActive(false);
        }
        PanelKit.Label(card, "Text", "", 26, PanelKit.Centre, new Vector2(0, -80), new Vector2(430, 120));
        PanelKit.Label(card, "PageNumber", "", 22, PanelKit.Centre, new Vector2(0, -160), new Vector2(200, 30), PanelKit.Muted);
        PanelKit.Button(card, "Ok", "Got it", new Vector2(0, -238), new Vector2(260, 90), c.Ok, fontSize: 36);
        canvas.gameObject.AddComponent<LevelMakersEntry>();
    }

    // The pages this showing gives, and the one on screen.
    readonly List<Lesson> _queue = new();
    int _at;

    /// <summary>The lessons the player is being shown, in order.</summary>
    public IReadOnlyList<Lesson> Queue => _queue;

    /// <summary>The page on screen.</summary>
    public Lesson Showing => _queue[_at];

    /// <summary>
    /// A level was prepared: its new things are introduced first, then its banner shows. A level opened straight
    /// from the level makers' entry (not through the map) goes to its banner at once: introductions belong to the
    /// player's way through the map.
    /// </summary>
    public static void BeforeBanner(LevelManager level)
    {
        var lessons = LevelMakersEntry.Now ? new List<Lesson>() : Lessons.NewIn(level.levelDefinition);
        var panel = Panels.Find("Introduction")?.GetComponent<IntroductionPanel>();
        if (lessons.Count == 0 || panel == null)
        {
            ShowBanner(level);
            return;
        }
        panel._queue.Clear();
        panel._queue.AddRange(lessons);
        panel._at = 0;
        panel.gameObject.SetActive(true);
    }

    static void ShowBanner(LevelManager level) => level.Level?.transform.Find("Canvas/PrePlay")?.gameObject.SetActive(true);

    protected override void Opening() => ShowPage();

    void ShowPage()
    {
        if (_queue.Count == 0) return;
        var page = Of(Showing)!;
        foreach (var p in Pages) Element("Image/Picture/" + p.Lesson)?.SetActive(p.Lesson == Showing);
        PanelKit.SetText(gameObject, "Image/Title", page.Title);
        PanelKit.SetText(gameObject, "Image/Text", page.Text);
        PanelKit.SetText(gameObject, "Image/PageNumber", _queue.Count > 1 ? $"{PanelKit.Num(_at + 1)} / {PanelKit.Num(_queue.Count)}" : "");
        PanelKit.SetText(gameObject, "Image/Ok/Label", _at < _queue.Count - 1 ? "Next" : "Got it");
    }

    /// <summary>The page was read: it is not given again; the next one shows, or the level's banner after the last.</summary>
    public void Ok()
    {
        if (_queue.Count == 0) return;
        Lessons.MarkTaught(Showing);
        if (_at < _queue.Count - 1)
        {
            Sounds?.PlayOneShot(Sounds.click);
            _at++;
            ShowPage();
            return;
        }
        CloseMenu();
    }

    /// <summary>The back key skips what is left (given another time) and goes on to the level.</summary>
    protected override void OnBack()
    {
        if (_queue.Count > 0) Lessons.MarkTaught(Showing);
        CloseMenu();
    }

    protected override void Closing()
    {
        _queue.Clear();
        // Left while the level is still being prepared: on to its banner, which starts the board.
        if (LM is { gameStatus: GameState.PrepareGame } lm) ShowBanner(lm);
    }
}

/// <summary>
/// Whether the level being prepared came straight from the level makers' entry rather than through the map: the
/// map state that opens such a level at once still holds the flag when its listeners hear it.
/// </summary>
public class LevelMakersEntry : Behaviour
{
    sealed class Shared { public bool Now; }
    static readonly WorldLocal<Shared> Local = new();
    public static bool Now { get => Local.Value.Now; private set => Local.Value.Now = value; }

    protected override void Awake()
    {
        Now = false;
        LevelManager.OnStateChange.Subscribe(Heard, StateListenerOrder.Tutorial);
    }

    protected override void OnDestroy() => LevelManager.OnStateChange.Unsubscribe(Heard);

    static void Heard(GameState state)
    {
        if (state == GameState.Map) Now = LevelManager.OpensTestLevel;
    }
}
