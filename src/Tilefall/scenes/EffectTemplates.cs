using Tilefall.Engine;

namespace Tilefall;

public static partial class Templates
{
    static partial void RegisterMore(World world) => EffectTemplates.Register(world);
}

/// <summary>
/// The effects of destruction: the pooled piece explosion, the package firework, the replace ring, the stripe flash,
/// the floating score, and the clips added to pieces and obstacle layers (destroy, disappear, debris, time bonus).
/// Looks are kept simple; every clip the game waits on ends with its event also when nothing is drawn.
/// </summary>
public static class EffectTemplates
{
    public static void Register(World world)
    {
        PieceDestroyAnimations.Install(PieceAnimations.Controller);
        var t = world.Templates;
        t.Register(Templates.ItemExpl, BuildItemExpl);
        t.Register(Templates.Firework, BuildFirework);
        t.Register(Templates.Replace, BuildReplace);
        t.Register(Templates.StripesEffect, BuildStripes);
        t.Register(Templates.PopupScore, BuildPopupScore);
        t.Register(Templates.PopupPairScore, BuildPopupPairScore);
        BoostEffectTemplates.Register(t);
    }

    static SpriteRenderer Sprite(GameObject go, string art, float size, string layer = SortingLayerNames.Effects, int order = 0)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get(art);
        sr.size = new Vector2(size, size);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    static void AutoPlay(GameObject go, AnimationClip clip)
    {
        var anim = go.AddComponent<Animation>();
        anim.AddClip(clip);
        anim.playAutomatically = true;
    }

    static GameObject BuildItemExpl()
    {
        var go = new GameObject("ItemExpl");
        Sprite(go, "fx_star", 2.4f);
        go.AddComponent<ItemAnimEvents>();
        var animator = go.AddComponent<Animator>();
        animator.controller = ItemExplAnimations.Controller;
        animator.SetInteger("color", ItemExplAnimations.IdleColor);
        go.AddComponent<ExplosionTint>();
        return go;
    }

    static GameObject BuildFirework()
    {
        var go = new GameObject("Firework");
        var clip = new AnimationClip("burst", 0.8f);
        const int sparks = 8;
        for (int i = 0; i < sparks; i++)
        {
            var spark = new GameObject("spark" + i, go.transform);
            Sprite(spark, "fx_particle", 0.35f, order: 2);
            float a = i * MathF.Tau / sparks;
            string path = spark.name;
            clip.Curve(path, Props.PositionX, AnimationCurve.EaseKeys((0f, 0f), (0.6f, 1.6f * MathF.Cos(a))))
                .Curve(path, Props.PositionY, AnimationCurve.EaseKeys((0f, 0f), (0.6f, 1.6f * MathF.Sin(a))))
                .Curve(path, Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.4f, 1f), (0.8f, 0f)));
        }
        var flash = new GameObject("flash", go.transform);
        Sprite(flash, "fx_flash", 3.6f, order: 1);
        clip.Curve("flash", Props.Scale, AnimationCurve.EaseKeys((0f, 0.3f), (0.25f, 1f)))
            .Curve("flash", Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.35f, 0f)));
        go.AddComponent<Firework>();
        AutoPlay(go, clip);
        go.AddComponent<CalmedEffect>().flash = "flash";
        return go;
    }

    static GameObject BuildReplace()
    {
        var go = new GameObject("Replace");
        Sprite(go, "fx_ring", 1.4f, order: 1);
        AutoPlay(go, new AnimationClip("replace", 0.5f)
            .Curve(Props.Scale, AnimationCurve.EaseKeys((0f, 0.4f), (0.5f, 1.3f)))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.5f, 0f))));
        go.AddComponent<CalmedEffect>();
        return go;
    }

    static GameObject BuildStripes()
    {
        var go = new GameObject("StripesEffect");
        var sr = Sprite(go, "fx_stripe", 1f, order: 3);
        sr.size = new Vector2(24f, 0.7f); // reaches past the rim of the largest board from any cell
        AutoPlay(go, new AnimationClip("stripe", 0.5f)
            .Curve(Props.ScaleY, AnimationCurve.EaseKeys((0f, 1.4f), (0.5f, 0.1f)))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.15f, 1f), (0.5f, 0f))));
        // Calm: the band still shows which row goes, faint and without its pulse.
        go.GetComponent<Animation>()!.AddClip(new AnimationClip(CalmStripe, 0.5f)
            .Curve(Props.ScaleY, AnimationCurve.Linear(0f, 0.8f, 0.5f, 0.8f))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 0.45f), (0.5f, 0f))));
        go.AddComponent<CalmedEffect>().calmClip = CalmStripe;
        return go;
    }

    const string CalmStripe = "stripe_calm";

    static GameObject BuildPopupScore()
    {
        var go = new GameObject("PopupScore");
        var textGo = new GameObject("Text", go.transform);
        var text = textGo.AddComponent<TextRenderer>();
        text.fontSize = 0.55f;
        text.outlineWidth = 0.035f;
        text.sortingLayerName = SortingLayerNames.Overlay;
        AutoPlay(go, new AnimationClip("rise", 0.3f)
            .Curve("Text", Props.PositionY, AnimationCurve.EaseKeys((0f, 0f), (0.3f, 0.45f))));
        return go;
    }

    /// <summary>How long a special pair's total stays up, in seconds.</summary>
    public const float PairScoreSeconds = 1.4f;
    /// <summary>The height of a special pair's total, in world units (a piece's score is 0.37).</summary>
    public const float PairScoreSize = 0.9f;

    /// <summary>
    /// A special pair's total: twice as tall as a piece's score, gold, drawn over the others; it swells in, rises a
    /// little and fades. Calm, it only fades where it stands.
    /// </summary>
    static GameObject BuildPopupPairScore()
    {
        var go = new GameObject("PopupPairScore");
        var textGo = new GameObject("Text", go.transform);
        var text = textGo.AddComponent<TextRenderer>();
        text.fontSize = PairScoreSize;
        text.color = new Color(1f, 0.84f, 0.25f);
        text.outlineColor = new Color(0.42f, 0.16f, 0.04f);
        text.outlineWidth = 0.07f;
        text.sortingLayerName = SortingLayerNames.Overlay;
        text.sortingOrder = 1;
        const float t = PairScoreSeconds;
        AutoPlay(go, new AnimationClip("pair_rise", t)
            .Curve("Text", Props.Scale, AnimationCurve.EaseKeys((0f, 0.4f), (0.18f, 1.15f), (0.32f, 1f)))
            .Curve("Text", Props.PositionY, AnimationCurve.EaseKeys((0f, 0f), (t, 0.6f)))
            .Curve("Text", Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (t - 0.4f, 1f), (t, 0f))));
        go.GetComponent<Animation>()!.AddClip(new AnimationClip(CalmPairScore, t)
            .Curve("Text", Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (t - 0.4f, 1f), (t, 0f))));
        go.AddComponent<CalmedEffect>().calmClip = CalmPairScore;
        return go;
    }

    const string CalmPairScore = "pair_calm";

    /// <summary>The time-bonus marker leaving its piece: rises and fades over a second from where it is.</summary>
    public static void PlayFiveSecFly(GameObject marker)
    {
        var p = marker.transform.localPosition;
        var clip = new AnimationClip("5secfly", 1f)
            .Curve(Props.PositionY, AnimationCurve.EaseKeys((0f, p.Y), (1f, p.Y + 1.8f)))
            .Curve(Props.Scale, AnimationCurve.EaseKeys((0f, marker.transform.localScale.X), (1f, marker.transform.localScale.X * 1.6f)))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.6f, 1f), (1f, 0f)));
        var anim = marker.GetComponent<Animation>() ?? marker.AddComponent<Animation>();
        anim.playAutomatically = false;
        if (anim.GetClip("5secfly") == null) anim.AddClip(clip);
        anim.Play("5secfly");
    }

    static readonly AnimationClip BrickRotate = new AnimationClip("BrickRotate", 0.6f)
        .Curve(Props.Rotation, AnimationCurve.Linear(0f, 0f, 0.6f, 360f))
        .Wrap(WrapMode.Loop);

    /// <summary>
    /// An obstacle layer knocked off its cell: spins, draws over the pieces and is pushed up and sideways.
    /// The push is a force applied for one physics step, so its size is a force, not a speed.
    /// </summary>
    public static void FlyOffAsDebris(GameObject layer)
    {
        var anim = layer.GetComponent<Animation>() ?? layer.AddComponent<Animation>();
        anim.playAutomatically = false;
        if (anim.GetClip(BrickRotate.name) == null) anim.AddClip(BrickRotate);
        anim.Play(BrickRotate.name);
        if (layer.GetComponent<SpriteRenderer>() is { } sr) sr.sortingOrder = 4;
        var body = layer.GetComponent<Rigidbody2D>() ?? layer.AddComponent<Rigidbody2D>();
        float x = Rand.insideUnitCircle.X;
        int r1 = Rand.Range(30, 200);
        int r2 = Rand.Range(100, 150);
        var force = new Vector2(x * r1, r2);
        float angle = layer.transform.rotation * MathF.PI / 180f;
        var relative = new Vector2(force.X * MathF.Cos(angle) - force.Y * MathF.Sin(angle), force.X * MathF.Sin(angle) + force.Y * MathF.Cos(angle));
        body.AddForce(relative * Time.fixedDeltaTime);
    }
}

/// <summary>States of the pooled explosion: idle until given a colour, one burst, then waits for "stop" to be free again.</summary>
public static class ItemExplAnimations
{
    /// <summary>The "color" value of a free explosion.</summary>
    public const int IdleColor = 10;

    public static readonly AnimatorController Controller = Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController();
        c.AddState("idle", null);
        var burst = new AnimationClip("explode", 0.5f)
            .Curve(Props.Scale, AnimationCurve.EaseKeys((0f, 0.5f), (0.5f, 0.9f)))
            .Curve(Props.Rotation, AnimationCurve.Linear(0f, 0f, 0.5f, 120f))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.2f, 1f), (0.5f, 0f)))
            .Event(PieceDestroyAnimations.ReportTime, nameof(ItemAnimEvents.SetAnimationDestroyingFinished));
        c.AddState("explode", burst);
        c.AddState("done", null);
        c.Transition("idle", "explode", new AnimatorCondition("color", ConditionMode.NotEqual, IdleColor));
        c.ExitTransition("explode", "done");
        c.Transition("explode", "idle", new AnimatorCondition("stop", ConditionMode.Trigger));
        c.Transition("done", "idle", new AnimatorCondition("stop", ConditionMode.Trigger));
        return c;
    }
}

/// <summary>The destroy and disappear clips of a piece, added to the piece's animator.</summary>
public static class PieceDestroyAnimations
{
    /// <summary>Animator flag held while a piece dies: its destroy clip is re-entered if anything leads it away.</summary>
    public const string DyingFlag = "dying";

    /// <summary>When a destroy animation reports its end.</summary>
    public const float ReportTime = 0.3f;

    static readonly object Gate = new();

    public static void Install(AnimatorController c)
    {
        lock (Gate)
        {
            if (c.States.ContainsKey("destroy")) return;
            var destroy = new AnimationClip("destroy", ReportTime)
                .Curve("Sprite", Props.Scale, AnimationCurve.EaseKeys((0f, 1f), (0.1f, 1.2f), (ReportTime, 0f)))
                .Event(ReportTime, nameof(Item.SetAnimationDestroyingFinished), go => go.GetComponent<Item>()?.SetAnimationDestroyingFinished());
            c.AddState("destroy", destroy);
            var disappear = new AnimationClip("disAppear", 0.6f)
                .Curve("Sprite", Props.Scale, AnimationCurve.EaseKeys((0f, 1f), (0.6f, 0f)))
                .Curve("Sprite", Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.6f, 0f)));
            c.AddState("disAppear", disappear);
            c.Transition("Any", "destroy", new AnimatorCondition("destroy", ConditionMode.Trigger));
            c.Transition("Any", "destroy", new AnimatorCondition(DyingFlag, ConditionMode.If));
            c.Transition("Any", "disAppear", new AnimatorCondition("disAppear", ConditionMode.Trigger));
        }
    }
}

/// <summary>
/// An effect as the player's reduced motion wants it, decided as it starts: shorter, its flash left out, or a
/// calm clip in place of its own. Only effects nothing waits on carry it.
/// </summary>
public class CalmedEffect : Behaviour
{
    /// <summary>How much faster a calmed effect plays when it has no calm clip.</summary>
    public const float Faster = 2f;
    /// <summary>A child that is a flash, hidden when calm.</summary>
    public string? flash;
    /// <summary>A clip of the effect's own played in place of its clip when calm.</summary>
    public string? calmClip;

    // At the start, not on waking: a template sets the fields after adding it.
    protected override void Start()
    {
        if (!Comfort.ReduceMotion || GetComponent<Animation>() is not { } anim) return;
        if (calmClip != null) anim.Play(calmClip);
        else anim.speed = Faster;
        if (flash != null && transform.Find(flash)?.gameObject.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
    }
}
