/*
 * Registers a builder under each template name and holds the animator that board pieces use.
 * Register ties names to builders; Layer makes the cell coverings, BuildSquare the cell and
 * BuildItem the piece, with its collider, sprite tables, outline and animator. PieceAnimations
 * builds one controller, which each built piece refers to. Its clips find their target by the
 * child name "Sprite", so that name in BuildItem and in the clips must change together.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>Names of the object templates the game builds from, and their builders.</summary>
public static partial class Templates
{
    public const string Item = "Prefabs/Item";
    public const string Square = "Prefabs/Square";
    public const string Block = "Prefabs/Blocks/Block";
    public const string WireBlock = "Prefabs/Blocks/WireBlock";
    public const string SolidBlock = "Prefabs/Blocks/SolidBlock";
    public const string UndestroyableBlock = "Prefabs/Blocks/UndestroyableBlock";
    public const string ThrivingBlock = "Prefabs/Blocks/ThrivingBlock";
    public const string PopupScore = "Prefabs/PopupScore";
    public const string PopupPairScore = "Prefabs/PopupPairScore";
    public const string StripesEffect = "Prefabs/Effects/StripesEffect";
    public const string ItemExpl = "Prefabs/Effects/ItemExpl";
    public const string Firework = "Prefabs/Effects/Firework";
    public const string Replace = "Prefabs/Effects/Replace";
    public const string ArrowIngredients = "Prefabs/arrow_ingredients";
    public const string FiveSec = "Prefabs/5sec";
    public const string BombEffect = "Prefabs/Effects/bomb";
    public const string RandomColorEffect = "Prefabs/Effects/random_color_item";
    public const string CircleExpl = "Prefabs/Effects/CircleExpl";

    /// <summary>World size of a piece picture at scale 1; pieces rest at scale 0.6, filling most of a 1.2 cell.</summary>
    public const float PieceSize = 1.75f;
    /// <summary>
    /// Side of a square cell in world units. A resting piece spans 1.75 × 0.6 = 1.05 of it, which
    /// leaves 0.15 between neighbours.
    /// </summary>
    public const float CellSize = 1.2f;

    /// <summary>Extra registrations from other areas (effects), run after the board templates.</summary>
    static partial void RegisterMore(World world);

    public static void Register(World world)
    {
        var t = world.Templates;
        t.Register(Item, BuildItem);
        t.Register(Square, BuildSquare);
        // Order 0 puts this layer below the piece picture, which has order 2 in the same sorting
        // layer; the four coverings that follow use 3 and go above it.
        t.Register(Block, () => Layer("Block", "block", 0, withSquare: true));
        t.Register(WireBlock, () => Layer("WireBlock", "wire", 3));
        t.Register(SolidBlock, () => Layer("SolidBlock", "solid_block", 3));
        t.Register(UndestroyableBlock, () => Layer("UndestroyableBlock", "undestroyable_block", 3));
        t.Register(ThrivingBlock, () => Layer("ThrivingBlock", "thriving_block", 3));
        t.Register(ArrowIngredients, () =>
        {
            var go = new GameObject("arrow_ingredients");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = GameArt.Get("ingredient_arrow");
            sr.size = new Vector2(0.7f, 0.7f);
            sr.sortingLayerName = SortingLayerNames.Board;
            sr.sortingOrder = 2;
            return go;
        });
        t.Register(FiveSec, () =>
        {
            var go = new GameObject("5sec");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = GameArt.Get("marker_5sec");
            sr.size = new Vector2(0.3f, 0.3f);
            sr.sortingLayerName = SortingLayerNames.Items;
            sr.sortingOrder = 5;
            return go;
        });
        t.Register(ItemExpl, () =>
        {
            var go = new GameObject("ItemExpl");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = GameArt.Get("fx_star");
            sr.sortingLayerName = SortingLayerNames.Effects;
            return go;
        });
        t.Register(RatePrompt.Template, RatePrompt.Build);
        // Runs last. As a partial method without a body it would compile away, so the board
        // templates do not depend on it.
        RegisterMore(world);
    }

    /// <summary>
    /// Shared builder for pictures exactly one cell in size. The withSquare flag changes two
    /// things: the object's name, where the name argument is then ignored, and the added Square
    /// component, which is disabled so that it marks the object without running as a live cell.
    /// </summary>
    static GameObject Layer(string name, string sprite, int order, bool withSquare = false)
    {
        var go = new GameObject(withSquare ? "Block(Clone)" : name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get(sprite);
        sr.size = new Vector2(CellSize, CellSize);
        sr.sortingLayerName = SortingLayerNames.Items;
        sr.sortingOrder = order;
        // A goal of blocks counts the destroyed layer by the cell component it carries.
        if (withSquare) go.AddComponent<Square>().enabled = false;
        return go;
    }

    static GameObject BuildSquare()
    {
        var go = new GameObject("Square");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get("cell_0");
        sr.size = new Vector2(CellSize, CellSize);
        sr.sortingLayerName = SortingLayerNames.Board;
        var sq = go.AddComponent<Square>();
        // The cell keeps a reference to its own renderer, so its background picture can be reached
        // through the component.
        sq.background = sr;
        return go;
    }

    static GameObject BuildItem()
    {
        var go = new GameObject("item");
        // The resting scale sits on the root while the clips animate the child, so an animated
        // scale of 1 means the normal size and the two multiply: a pop to 1.25 shows as 0.75 of
        // the picture's full size.
        go.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        var spriteGo = new GameObject("Sprite", go.transform);
        var sr = spriteGo.AddComponent<SpriteRenderer>();
        sr.size = new Vector2(PieceSize, PieceSize);
        sr.sortingLayerName = SortingLayerNames.Items;
        sr.sortingOrder = 2;
        var col = go.AddComponent<CircleCollider2D>();
        // The radius is in local units, so the root scale is divided out: 1.2 / 2 / 0.6 = 1
        // locally, which becomes 0.6 in the world, half a cell. The circle therefore reaches the
        // cell's edges without overlapping the next one.
        col.radius = CellSize / 2 / 0.6f;

        var item = go.AddComponent<Item>();
        item.sprRenderer = sr;
        const int colours = 6;
        item.items = new Sprite?[colours];
        item.packageItems = new Sprite?[colours];
        // The same index means the same colour in the plain, package and striped tables, and in
        // the outlines below. Changing the colour count needs pictures for each new index in all
        // of them.
        for (int c = 0; c < colours; c++)
        {
            item.items[c] = GameArt.Get($"piece_{c}");
            item.packageItems[c] = GameArt.Get($"piece_{c}_package");
            item.stripedItems.Add(new StripedItem { horizontal = GameArt.Get($"piece_{c}_striped_h"), vertical = GameArt.Get($"piece_{c}_striped_v") });
        }
        item.bombItems = new Sprite?[] { GameArt.Get("color_bomb") };

        // Under the picture, so it follows the picture's pops, squashes and shakes.
        var outlineGo = new GameObject("Outline", spriteGo.transform);
        var outlineSr = outlineGo.AddComponent<SpriteRenderer>();
        outlineSr.size = new Vector2(PieceSize, PieceSize);
        outlineSr.sortingLayerName = SortingLayerNames.Items;
        outlineSr.sortingOrder = 3;
        // Starts hidden; the component added next holds the piece and the outline pictures by
        // colour.
        outlineSr.enabled = false;
        var outline = outlineGo.AddComponent<AssistOutline>();
        outline.item = item;
        outline.outlines = new Sprite?[colours];
        for (int c = 0; c < colours; c++) outline.outlines[c] = GameArt.Get($"assist_outline_{c}");

        var animator = go.AddComponent<Animator>();
        animator.controller = PieceAnimations.Controller;
        item.anim = animator;
        return go;
    }
}

/// <summary>The piece's animator: idle, the "appear" pop whose end reports the piece appeared, the package wobble.</summary>
public static class PieceAnimations
{
    /// <summary>
    /// Built once, when the class is first used, and shared by the pieces, so a change to it at run
    /// time would reach them all.
    /// </summary>
    public static readonly AnimatorController Controller = Build();

    /// <summary>
    /// Declares the states first and then the moves between them. A trigger or flag name used in a
    /// condition must match the name the game sets on the animator.
    /// </summary>
    static AnimatorController Build()
    {
        var c = new AnimatorController();
        c.AddState("idle", null);
        // Grows from 0.4 past full size to 1.25 at 0.2 s and settles at 1. The event time equals
        // the clip length, 0.35 s, so the report comes only once the pop is over; change both
        // together.
        var appear = new AnimationClip("appear", 0.35f)
            .Curve("Sprite", Props.Scale, AnimationCurve.EaseKeys((0f, 0.4f), (0.2f, 1.25f), (0.35f, 1f)))
            .Event(0.35f, "SetAppeared");
        c.AddState("appear", appear);
        // Tilts 6 degrees one way, then 6 the other. The first and last keys are both 0, so the
        // loop repeats without a jump.
        var wobble = new AnimationClip("package_idle", 0.8f)
            .Curve("Sprite", Props.Rotation, AnimationCurve.SmoothKeys((0f, 0f), (0.2f, 6f), (0.6f, -6f), (0.8f, 0f)))
            .Wrap(WrapMode.Loop);
        c.AddState("package_idle", wobble);
        // The hint nod and the landing squash play from rest only, so they never cut an "appear" short.
        var tip = new AnimationClip("tip", 0.5f)
            .Curve("Sprite", Props.Scale, AnimationCurve.EaseKeys((0f, 1f), (0.15f, 1.18f), (0.3f, 0.95f), (0.5f, 1f)));
        c.AddState("tip", tip);
        // Squashes the height alone to 0.85 and back within 0.2 s, leaving the width as it is.
        var stop = new AnimationClip("stop", 0.2f)
            .Curve("Sprite", Props.ScaleY, AnimationCurve.EaseKeys((0f, 1f), (0.08f, 0.85f), (0.2f, 1f)));
        c.AddState("stop", stop);
        // Starting from "Any" lets the appear trigger interrupt whichever state is playing.
        c.Transition("Any", "appear", new AnimatorCondition("appear", ConditionMode.Trigger));
        c.ExitTransition("appear", "idle");
        // Tests a flag that stays set, unlike the triggers, which are spent by the transition they
        // cause.
        c.Transition("idle", "package_idle", new AnimatorCondition("package_idle", ConditionMode.If));
        foreach (var rest in new[] { "idle", "package_idle" })
        {
            c.Transition(rest, "tip", new AnimatorCondition("tip", ConditionMode.Trigger));
            c.Transition(rest, "stop", new AnimatorCondition("stop", ConditionMode.Trigger));
        }
        // Both one-shot clips return to idle even when they began in package_idle. With the
        // package flag still set, idle then leads straight back to the wobble.
        c.ExitTransition("tip", "idle");
        c.ExitTransition("stop", "idle");
        return c;
    }
}
