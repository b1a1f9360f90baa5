/*
 * Checks keyframe curves, clips played by the Animation component and the state machine run by
 * Animator. The curve tests evaluate curves directly; the others start a HeadlessHost, build
 * objects in its world and move time on with Step or RunFor, reading the result between runs.
 * GameObjects are created without being handed a world, so the host has to be started before the
 * first of them. Clip time is game time: it stands still while an object is hidden or the time
 * scale is zero.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class AnimationTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]   // zero slopes: symmetric ease, half way at half time
    [InlineData(1f, 10f)]
    [InlineData(-1f, 0f)]    // clamped before the first key
    [InlineData(3f, 10f)]    // and after the last
    public void Zero_tangent_curve_values(float t, float expected)
    {
        var c = AnimationCurve.EaseKeys((0, 0), (1, 10));
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_by_time_and_keys_of_one_time_keep_their_order()
    {
        // The two keys at 0.5 hold 3 and 7 and are not neighbours in the input, so the sort must
        // be stable: 3 was given first and has to stay first.
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0.5f, 3), new Keyframe(0, 0), new Keyframe(0.5f, 7));
        Assert.Equal([(0f, 0f), (0.5f, 3f), (0.5f, 7f), (1f, 10f)], c.keys.Select(k => (k.time, k.value)));
        Assert.Equal(1f, c.Duration);
    }

    [Fact]
    public void Zero_tangents_ease_in_and_out()
    {
        var c = AnimationCurve.EaseKeys((0, 0), (1, 1));
        // A straight line would give equality here and fail both checks. A cubic ease such as
        // 3t²-2t³ gives 0.028 at 0.1 and 0.972 at 0.9.
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.True(c.Evaluate(0.9f) > 0.9f);
    }

    [Fact]
    public void A_clip_under_a_hidden_parent_waits_and_goes_on_when_shown_again()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var panel = new GameObject("panel");
        var holder = new GameObject("holder", panel.transform);
        var go = new GameObject("piece", holder.transform);
        // The curve runs from value 1 at time 0 to value 0 at time 1, so the scale equals 1 minus
        // the clip time and shows how far the clip has played.
        var clip = new AnimationClip("shrink").Curve(Props.Scale, AnimationCurve.Linear(0, 1, 1, 0));
        var anim = go.AddComponent<Animation>();
        // With automatic play off, clip time starts at the Play call and the ranges below can be
        // worked out from it.
        anim.playAutomatically = false;
        anim.AddClip(clip);
        anim.Play("shrink");
        host.RunFor(0.25f);
        float shown = go.transform.localScale.X;
        Assert.InRange(shown, 0.7f, 0.8f);

        // Only the grandparent is switched off. The piece's own active flag is untouched, so the
        // clip must heed the whole chain of parents.
        panel.SetActive(false);
        host.RunFor(0.5f);
        Assert.Equal(shown, go.transform.localScale.X);
        // Hidden by a parent brought in from outside the shown tree, too.
        panel.SetActive(true);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // No frame runs between showing the panel and this move, so the clip gets no chance to
        // advance and the scale must still equal the remembered one.
        holder.transform.SetParent(hidden.transform);
        host.RunFor(0.5f);
        Assert.Equal(shown, go.transform.localScale.X);

        holder.transform.SetParent(panel.transform);
        host.RunFor(0.25f);
        // Shown time is 0.25 + 0.25 = 0.5 s, so the scale is near 0.5. Had the 1 s spent hidden
        // counted, the clip would have reached 0.
        Assert.InRange(go.transform.localScale.X, 0.45f, 0.55f);
    }

    [Fact]
    public void Clip_events_fire_exactly_once_at_their_time_and_the_curve_drives_the_property()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var go = new GameObject("piece");
        var fired = new List<(string, float)>();
        var clip = new AnimationClip("destroy")
            .Curve(Props.Scale, AnimationCurve.EaseKeys((0, 1), (0.5f, 0)))
            .Event(0f, "begin", _ => fired.Add(("begin", host.World.Time.time)))
            .Event(0.25f, "mid", _ => fired.Add(("mid", host.World.Time.time)))
            .Event(0.5f, "end", _ => fired.Add(("end", host.World.Time.time)));
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(clip);
        float start = host.World.Time.time;
        anim.Play("destroy");
        // Three times the clip's 0.5 s, so an event that fired again after the end would show up
        // in the list.
        host.RunFor(1.5f);

        Assert.Equal(new[] { "begin", "mid", "end" }, fired.Select(f => f.Item1));
        // An event fires in the first frame that reaches its time, so it may come up to one frame
        // of 1/60 s late; the extra 1e-4 absorbs float rounding.
        Assert.InRange(fired[1].Item2 - start, 0.25f, 0.25f + 1 / 60f + 1e-4f);
        Assert.InRange(fired[2].Item2 - start, 0.5f, 0.5f + 1 / 60f + 1e-4f);
        // The last value of the curve stays on the object after the clip has stopped.
        Assert.Equal(0f, go.transform.localScale.X, 3);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Looping_clip_fires_its_event_every_cycle()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var go = new GameObject("idle");
        int count = 0;
        var clip = new AnimationClip("idle", 0.5f).Event(0.25f, "tick", _ => count++).Wrap(WrapMode.Loop);
        // Nothing calls Play: the clip starts by itself because playAutomatically is left at its
        // default.
        go.AddComponent<Animation>().AddClip(clip);
        host.RunFor(2.05f);
        // The event falls at 0.25, 0.75, 1.25 and 1.75 s; the next would come at 2.25 s, after the
        // 2.05 s run.
        Assert.Equal(4, count);
    }

    [Fact]
    public void Animator_trigger_moves_state_once_and_exit_time_returns()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var ctrl = new AnimatorController();
        ctrl.AddState("idle", new AnimationClip("idle", 1f).Wrap(WrapMode.Loop));
        ctrl.AddState("tip", new AnimationClip("tip", 0.3f));
        ctrl.Transition("idle", "tip", new AnimatorCondition("tip", ConditionMode.Trigger));
        // This transition takes no condition; the end of the 0.3 s clip sets it off.
        ctrl.ExitTransition("tip", "idle");
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.controller = ctrl;
        host.Step();
        animator.SetTrigger("tip");
        host.Step();
        Assert.True(animator.IsInState("tip"));
        host.RunFor(0.5f);
        // A trigger that stayed set would send the state back to "tip" at about 0.3 s, and that
        // second pass would still be running at 0.5 s. Finding "idle" shows it was spent.
        Assert.True(animator.IsInState("idle"));
    }

    [Fact]
    public void A_parameter_keeps_its_value_by_name_when_the_controller_changes_under_it()
    {
        HeadlessHost.Start(install: _ => { });
        // The same names stand at other places in the two controllers.
        var first = new AnimatorController();
        first.AddState("idle", null);
        // The transitions lead back to their own state and no frame is run; they serve only to
        // make the controller know the parameter names, in this order.
        first.Transition("idle", "idle", new AnimatorCondition("colour", ConditionMode.Equals, 1));
        first.Transition("idle", "idle", new AnimatorCondition("size", ConditionMode.Equals, 1));
        var second = new AnimatorController();
        second.AddState("idle", null);
        second.Transition("idle", "idle", new AnimatorCondition("size", ConditionMode.Equals, 1));
        second.Transition("idle", "idle", new AnimatorCondition("colour", ConditionMode.Equals, 1));

        var animator = new GameObject("a").AddComponent<Animator>();
        animator.controller = first;
        animator.SetInteger("colour", 4);
        Assert.Equal(4, animator.GetInteger("colour"));
        animator.controller = second;
        // The second controller lists "size" first. If values were carried over by position, the 4
        // would now be read as "size" and this would fail.
        Assert.Equal(4, animator.GetInteger("colour"));
        Assert.Equal(0, animator.GetInteger("size"));
        animator.SetInteger("size", 7);
        Assert.Equal(4, animator.GetInteger("colour"));
        Assert.Equal(7, animator.GetInteger("size"));
    }

    [Fact]
    public void Animator_parameters_count_whenever_they_are_set_even_before_the_controller_and_after_a_long_rest()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var ctrl = new AnimatorController();
        ctrl.AddState("idle", null);
        ctrl.AddState("wobble", new AnimationClip("wobble", 1f).Wrap(WrapMode.Loop));
        ctrl.AddState("burst", new AnimationClip("burst", 0.2f));
        ctrl.Transition("idle", "wobble", new AnimatorCondition("kind", ConditionMode.Equals, 2));
        ctrl.Transition("wobble", "burst", new AnimatorCondition("go", ConditionMode.Trigger));
        ctrl.ExitTransition("burst", "idle");

        var animator = new GameObject("a").AddComponent<Animator>();
        // Set while there is no controller to declare the name; the value has to be held until one
        // is assigned.
        animator.SetInteger("kind", 2);
        animator.controller = ctrl;
        host.Step();
        Assert.True(animator.IsInState("wobble"));
        Assert.Equal(2, animator.GetInteger("kind"));

        // Many quiet frames, then a trigger: it is still seen.
        host.RunFor(3f);
        Assert.True(animator.IsInState("wobble"));
        animator.SetTrigger("go");
        host.Step();
        Assert.True(animator.IsInState("burst"));
        // Cleared before "burst" ends, or the return to "idle" would at once meet the condition
        // kind == 2 and go on to "wobble".
        animator.SetInteger("kind", 0);
        host.RunFor(0.3f);
        Assert.True(animator.IsInState("idle")); // the clip's end leads back
        host.RunFor(1f);
        Assert.True(animator.IsInState("idle"));
        animator.SetInteger("kind", 2);
        host.Step();
        Assert.True(animator.IsInState("wobble"));
        // The trigger was used up by its transition.
        host.RunFor(1f);
        Assert.True(animator.IsInState("wobble"));
    }

    [Fact]
    public void Animations_freeze_at_time_scale_zero()
    {
        var host = HeadlessHost.Start(install: _ => { });
        bool ended = false;
        var go = new GameObject("panel");
        go.AddComponent<Animation>().AddClip(new AnimationClip("show", 0.3f).Event(0.3f, "end", _ => ended = true));
        // Set before the first frame, so no clip time passes in the next second, though that would
        // be long enough to reach the event at 0.3 s.
        host.World.Time.timeScale = 0;
        host.RunFor(1f);
        Assert.False(ended);
        host.World.Time.timeScale = 1;
        host.RunFor(0.35f);
        Assert.True(ended);
    }
}
