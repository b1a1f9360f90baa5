using System.Collections;
using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The first level's lesson: once the hint finder has a move, the board dims, the move's three pieces and
/// their cells are lifted above the dimming, and a glove slides the piece to where it has to go. The first
/// press on the board ends it for the rest of the run.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>Sorting order of the dimming layer: above resting cells (0) and pieces (2), below lifted ones (4, 6).</summary>
    public const int DimOrder = 3;
    /// <summary>The glove draws above the lifted pieces.</summary>
    public const int HandOrder = 8;

    // Dismissal lasts for the world's life, so a reload of the play scene does not bring the lesson back.
    sealed class Shared { public bool Dismissed; }
    static readonly WorldLocal<Shared> Local = new();
    static bool _dismissed { get => Local.Value.Dismissed; set => Local.Value.Dismissed = value; }

    public List<Item> items = new();
    public GameObject? tutorial;

    public bool showed
    {
        get => _dismissed;
        set => _dismissed = value;
    }

    /// <summary>A new world is a new run of the program.</summary>
    internal static void ResetRun() => _dismissed = false;

    protected override void OnEnable()
    {
        LevelManager.OnLevelLoaded.Subscribe(CheckNewTarget);
        LevelManager.OnStartPlay.Subscribe(DisableTutorial);
        LevelManager.OnMapState.Subscribe(HideLesson);
    }

    protected override void OnDisable()
    {
        LevelManager.OnLevelLoaded.Unsubscribe(CheckNewTarget);
        LevelManager.OnStartPlay.Unsubscribe(DisableTutorial);
        LevelManager.OnMapState.Unsubscribe(HideLesson);
        // The map hides the level (and this) before it says so.
        HideLesson();
    }

    public void CheckNewTarget()
    {
        if (LevelManager.THIS.currentLevel == 1 && !showed) StartCoroutine(WaitForCombine());
    }

    public IEnumerator WaitForCombine()
    {
        // The hint finder starts each level without a move list and takes a fresh one when it searches.
        while (AI.THIS?.nextMoveItems == null) yield return null;
        items = AI.THIS.nextMoveItems;
        if (items.Count > 0 && LevelManager.THIS.currentLevel == 1 && !showed && LevelManager.THIS.gameStatus != GameState.Map)
            ShowStarsTutorial();
    }

    public void ShowStarsTutorial()
    {
        tutorial?.SetActive(true);
        ChangeLayerNum(4);
    }

    /// <summary>Cells of the move's pieces draw at <paramref name="num"/>, the pieces two above; 0 puts them back.</summary>
    public void ChangeLayerNum(int num)
    {
        foreach (var item in items)
        {
            if (!item.Alive() || item.gameObject.IsDestroying) continue;
            if (item.square?.background is { } cell)
            {
                // Cells normally draw on the board layer under every piece; lifted, they join the pieces' layer
                // so the dimming can sit between them and the rest of the board.
                cell.sortingLayerName = num > 0 ? SortingLayerNames.Items : SortingLayerNames.Board;
                cell.sortingOrder = num;
            }
            item.sprRenderer.sortingOrder = num + 2;
        }
    }

    public void DisableTutorial()
    {
        if (showed || LevelManager.THIS.currentLevel != 1) return;
        ChangeLayerNum(0);
        tutorial?.SetActive(false);
        showed = true;
    }

    /// <summary>
    /// Leaving level 1 without a press on the board (Escape, then Quit) must not take the dimming and the glove
    /// along to the map and the next level. The lesson stays undismissed, so level 1 shows it again.
    /// </summary>
    public void HideLesson()
    {
        if (tutorial == null || !tutorial.activeSelf) return;
        ChangeLayerNum(0);
        tutorial.SetActive(false);
    }

    /// <summary>The lesson's objects: the manager, and its overlay (dimming sheet and glove), hidden until shown.</summary>
    public static TutorialManager Build(Transform parent)
    {
        var go = new GameObject("TutorialManager", parent);
        var manager = go.AddComponent<TutorialManager>();
        var overlay = new GameObject("Tutorial", go.transform);
        var dimGo = new GameObject("Dim", overlay.transform);
        var dim = dimGo.AddComponent<SpriteRenderer>();
        dim.sprite = GameArt.Get(ArtNames.TutorialSheet);
        dim.color = new Color(0.05f, 0.02f, 0.12f, 0.66f);
        dim.sortingLayerName = SortingLayerNames.Items;
        dim.sortingOrder = DimOrder;
        dimGo.AddComponent<CoverView>();
        var handGo = new GameObject("Hand", overlay.transform);
        var hand = handGo.AddComponent<SpriteRenderer>();
        hand.sprite = GameArt.Get(ArtNames.TutorialHand);
        hand.sortingLayerName = SortingLayerNames.Items;
        hand.sortingOrder = HandOrder;
        handGo.AddComponent<HandTutorial>().tutorialManager = manager;
        manager.tutorial = overlay;
        overlay.SetActive(false);
        return manager;
    }
}

/// <summary>The lesson's glove: slides from the piece to move towards its target, then starts again, while visible.</summary>
public class HandTutorial : Behaviour
{
    public TutorialManager? tutorialManager;
    float speed = 1;

    static readonly Vector2 FingerOffset = new(0.5f, -1f);

    protected override void OnEnable() => StartCoroutine(MoveHand());

    IEnumerator MoveHand()
    {
        speed = 1;
        var ai = AI.THIS;
        var tip = ai?.tipItem;
        if (ai == null || !tip.Alive()) yield break;
        var at = tip.transform.position;
        transform.position = at;
        var startPos = new Vector2(at.X, at.Y) + FingerOffset;
        var endPos = new Vector2(at.X, at.Y) + ai.vDirection + FingerOffset;
        float distance = Vector2.Distance(startPos, endPos);
        float startTime = Time.time;
        float fraction = 0;
        while (fraction < 1)
        {
            fraction = distance > 0 ? (Time.time - startTime) * speed / distance : 1;
            var p = Blend.Lerp(startPos, endPos, Math.Min(fraction, 1));
            transform.position = new Vector3(p.X, p.Y, 0);
            yield return WaitForFixedUpdate.Instance;
        }
        yield return WaitForFixedUpdate.Instance;
        StartCoroutine(MoveHand());
    }
}

/// <summary>Stretches a sprite over the camera's whole view, wherever the camera is and however large its view.</summary>
public class CoverView : Behaviour
{
    SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || _sr == null) return;
        float h = cam.orthographicSize * 2 + 0.5f;
        _sr.size = new Vector2(h * cam.aspect + 0.5f, h);
        var p = cam.transform.position;
        transform.position = new Vector3(p.X, p.Y, 0);
    }
}
