/*
 * Lays out a short goal banner and decides, each time it is enabled, which goals it shows. Build
 * assembles the closed panel, hands the three goal groups to PrePlay and registers a refresh that
 * writes title, limit and goal line. On enabling, PrePlay reads the level controller, merges
 * duplicate goals there, and picks groups, pictures and counts. No button is involved: the show
 * clip's end closes the panel and moves the game status on.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"PrePlay": the goal banner shown before the board slides in; its end starts the board.</summary>
public class PrePlayPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        // The hold stretches the show clip to 0.3 + 1.4 = 1.7 seconds, which is how long the
        // banner can be read before Shown runs.
        var (root, card, _) = PanelKit.Panel<PrePlayPanel>(canvas, "PrePlay", "Level", new Vector2(480, 380), hold: 1.4f);
        var pre = root.AddComponent<PrePlay>();

        var ingr = UiKit.Node(card, "Ingredients", PanelKit.Centre, new Vector2(0, 10), new Vector2(420, 130));
        for (int i = 1; i <= 2; i++)
        {
            var slot = UiKit.Node(ingr.transform, "Ingr" + i, PanelKit.Centre, new Vector2(i == 1 ? -74.37f : 50.1f, 0), new Vector2(100, 100));
            UiKit.Image(slot, null, raycast: false).preserveAspect = true;
            UiKit.Text(slot.transform, "TargetIngr" + i, "", 34, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(140, 44), Color.White, outline: 3);
        }
        var blocks = UiKit.Node(card, "Blocks", PanelKit.Centre, new Vector2(0, 10), new Vector2(420, 130));
        PanelKit.Picture(blocks.transform, "Icon", "block", new Vector2(0, 6), new Vector2(100, 100));
        // This count is bound to the session's value, so PrePlay.OnEnable only switches the group
        // on and writes no number here.
        UiKit.Text(blocks.transform, "TargetBlocks", "", 34, PanelKit.Centre, new Vector2(0, -50), new Vector2(140, 44), Color.White, outline: 3)
            .gameObject.AddComponent<SessionLabel>().Bind(SessionValue.TargetBlocks, s => s.TargetBlocks);
        var score = UiKit.Node(card, "ScoreGoal", PanelKit.Centre, new Vector2(0, 10), new Vector2(420, 130));
        PanelKit.Picture(score.transform, "Icon", "target_score", new Vector2(0, 12), new Vector2(96, 96));
        UiKit.Text(score.transform, "TargetScore", "", 34, PanelKit.Centre, new Vector2(0, -50), new Vector2(240, 44), Color.White, outline: 3);
        PanelKit.Label(card, "TargetDescription1", "", 26, PanelKit.Centre, new Vector2(0, -100), new Vector2(420, 36), PanelKit.Ink);
        PanelKit.Label(card, "Limit", "", 26, PanelKit.Centre, new Vector2(0, -136), new Vector2(420, 34), PanelKit.Muted);
        // PrePlay uses these references without null checks in OnEnable, so they must be set while
        // the root is still inactive.
        pre.ingrObject = ingr;
        pre.blocksObject = blocks;
        pre.scoreTargetObject = score;

        root.AddComponent<PanelView>().refresh = p =>
        {
            var lm = LevelManager.THIS;
            // Paths start at the panel root and pass through the card "Image"; renaming a label in
            // Build makes SetText throw here.
            PanelKit.SetText(p, "Image/Title", "Level " + PanelKit.Num(lm.currentLevel));
            PanelKit.SetText(p, "Image/Limit", LimitText.Describe(lm.limitType, lm.Limit));
            PanelKit.SetText(p, "Image/TargetDescription1", LimitText.Goal(lm));
        };
    }

    /// <summary>The banner has been read: it goes, and the board slides in.</summary>
    protected override void Shown()
    {
        CloseMenu();
        LM.gameStatus = GameState.WaitForPopup;
    }
}

/// <summary>The banner's three goal groups: ingredients or collected pieces, blocks, or a score.</summary>
public class PrePlay : Behaviour
{
    public GameObject ingrObject = null!, blocksObject = null!, scoreTargetObject = null!;

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        // An earlier opening may have left groups shown, a slot hidden or a slot centred, so
        // everything returns to its starting state before the goals are judged.
        scoreTargetObject.SetActive(false);
        blocksObject.SetActive(false);
        ingrObject.SetActive(false);
        var ingr1 = ingrObject.transform.Find("Ingr1")!.gameObject;
        var ingr2 = ingrObject.transform.Find("Ingr2")!.gameObject;
        ingr1.SetActive(true);
        ingr2.SetActive(true);
        // Same positions as in Build; keep the two in step, since the single-goal case below
        // overwrites them with 0.
        SetX(ingr1, -74.37f);
        SetX(ingr2, 50.1f);

        int c0 = lm.ingrCountTarget[0], c1 = lm.ingrCountTarget[1];
        bool ingredients = !(c0 == 0 && c1 == 0) && (c0 >= 1 || c1 >= 1);
        if (ingredients)
        {
            blocksObject.SetActive(false);
            ingrObject.SetActive(true);
            var sprites = lm.ingrediendSprites;
            if (lm.target == Target.COLLECT)
            {
                // Two goals for the same piece become one: counts 3 and 2 turn into 5 and 0. This
                // writes to the level controller itself, and the zero second count keeps a later
                // opening from adding them again.
                if (c0 >= 1 && c1 >= 1 && lm.collectItems[0] == lm.collectItems[1])
                {
                    lm.ingrCountTarget[0] = c0 + c1;
                    lm.ingrCountTarget[1] = 0;
                    lm.collectItems[1] = CollectItems.None;
                }
                // Collected pieces sit two places further on in the sprite array than their enum
                // value: value 1 takes sprite 3, whereas an ingredient of value 1 takes sprite 1.
                Picture(ingr1, sprites, (int)lm.collectItems[0] + 2);
                Picture(ingr2, sprites, (int)lm.collectItems[1] + 2);
            }
            else if (lm.target == Target.INGREDIENT)
            {
                if (c0 >= 1 && c1 >= 1 && lm.ingrTarget[0] == lm.ingrTarget[1])
                {
                    lm.ingrCountTarget[0] = c0 + c1;
                    lm.ingrCountTarget[1] = 0;
                    lm.ingrTarget[1] = Ingredients.None;
                }
                Picture(ingr1, sprites, (int)lm.ingrTarget[0]);
                Picture(ingr2, sprites, (int)lm.ingrTarget[1]);
            }
            // Read again because merging may have changed the counts; with 5 and 0 the second slot
            // hides and the first moves to the middle.
            int m0 = lm.ingrCountTarget[0], m1 = lm.ingrCountTarget[1];
            if (m0 == 0 && m1 >= 1)
            {
                ingr1.SetActive(false);
                SetX(ingr2, 0);
            }
            else if (m0 >= 1 && m1 == 0)
            {
                ingr2.SetActive(false);
                SetX(ingr1, 0);
            }
        }
        // The score group appears only when there are no blocks and both counts are zero; with
        // counts 5 and 0 and no blocks, the ingredient group simply stays.
        if (lm.TargetBlocks >= 1) blocksObject.SetActive(true);
        else if (lm.ingrCountTarget[0] == 0 && lm.ingrCountTarget[1] == 0)
        {
            ingrObject.SetActive(false);
            blocksObject.SetActive(false);
            scoreTargetObject.SetActive(true);
        }
        // The counts as merged above; the level's definition does not change while the banner shows.
        Count(ingr1, "TargetIngr1", lm.ingrCountTarget[0]);
        Count(ingr2, "TargetIngr2", lm.ingrCountTarget[1]);
        Count(scoreTargetObject, "TargetScore", lm.star1);
    }

    static void Count(GameObject group, string label, int count) => PanelKit.SetText(group, label, PanelKit.Num(count));

    static void Picture(GameObject slot, Sprite?[] sprites, int index)
    {
        var img = slot.GetComponent<UIImage>();
        // An index outside the array leaves the slot's present picture in place instead of
        // throwing.
        if (img != null && index >= 0 && index < sprites.Length) img.sprite = sprites[index];
    }

    static void SetX(GameObject go, float x)
    {
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchoredPosition = rt.anchoredPosition with { X = x };
    }
}
