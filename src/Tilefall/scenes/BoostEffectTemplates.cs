/*
 * Builds the effects of boosts aimed at a cell, as object trees animated by clips made in code.
 * Register gives the registry one builder per template: Build serves the bomb and the colour
 * change, BuildCircle the ring. In Build the root carries the BoostAnimation, and the clip's
 * events call back into it, so the clip's timing decides when the boost acts and when it ends.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The boost effects aimed at a cell: the bomb drops and swells onto the piece, the colour change spins a palette
/// over it. Each clip calls <see cref="BoostAnimation.ShowEffect"/> at its peak and <see cref="BoostAnimation.OnFinished"/> at its end.
/// </summary>
public static class BoostEffectTemplates
{
    public static void Register(TemplateRegistry t)
    {
        t.Register(Templates.BombEffect, () => Build("bomb", BoostType.Bomb, "boost_bomb"));
        t.Register(Templates.RandomColorEffect, () => Build("random_color_item", BoostType.Random_color, "boost_random_color"));
        t.Register(Templates.CircleExpl, BuildCircle);
    }

    static GameObject Build(string name, BoostType type, string art)
    {
        var go = new GameObject(name);
        // The curves find this child by its name, and they move it relative to the root, so the
        // drop from 1.6 to 0 ends wherever the root was placed.
        var look = new GameObject("Look", go.transform);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get(art);
        sr.size = new Vector2(1.4f, 1.4f);
        sr.sortingLayerName = SortingLayerNames.Effects;
        sr.sortingOrder = 4;
        var boost = go.AddComponent<BoostAnimation>();
        // Curves and events share these times: ShowEffect runs as the picture is largest (1.35),
        // and OnFinished on the clip's last moment, since end is also its length.
        const float peak = 0.45f, end = 0.6f;
        var clip = new AnimationClip(name, end)
            .Curve("Look", Props.PositionY, AnimationCurve.EaseKeys((0f, 1.6f), (0.35f, 0f)))
            .Curve("Look", Props.Scale, AnimationCurve.EaseKeys((0f, 0.6f), (0.35f, 1f), (peak, 1.35f), (end, 0.2f)))
            .Curve("Look", Props.Alpha, AnimationCurve.EaseKeys((0f, 0f), (0.1f, 1f), (peak, 1f), (end, 0f)))
            .Event(peak, "ShowEffect", _ => boost.ShowEffect())
            .Event(end, "OnFinished", _ => boost.OnFinished(type));
        if (type == BoostType.Random_color) clip.Curve("Look", Props.Rotation, AnimationCurve.EaseKeys((0f, 0f), (end, 360f)));
        var anim = go.AddComponent<Animation>();
        anim.AddClip(clip);
        anim.playAutomatically = true;
        return go;
    }

    static GameObject BuildCircle()
    {
        var go = new GameObject("CircleExpl");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get("fx_ring");
        sr.size = new Vector2(3.6f, 3.6f); // the 3 × 3 block it recoloured
        sr.sortingLayerName = SortingLayerNames.Effects;
        sr.sortingOrder = 5;
        var anim = go.AddComponent<Animation>();
        // Without a path the curves act on the root itself; the scale takes the 3.6 ring from 1.08
        // to 3.96 units.
        anim.AddClip(new AnimationClip("ring", 0.4f)
            .Curve(Props.Scale, AnimationCurve.EaseKeys((0f, 0.3f), (0.4f, 1.1f)))
            .Curve(Props.Alpha, AnimationCurve.EaseKeys((0f, 1f), (0.4f, 0f))));
        anim.playAutomatically = true;
        // With reduced motion the 0.4 s clip plays at double speed, in 0.2 s.
        go.AddComponent<CalmedEffect>(); // nothing waits on the ring
        return go;
    }
}
