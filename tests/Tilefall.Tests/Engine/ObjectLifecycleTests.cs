/*
 * Pins down when object hooks run, when destruction takes effect, how objects are looked up, what
 * survives a scene reload and how transforms combine. Two nested behaviours write their calls to
 * static lists as "name:hook", which gives one order across several objects. Those lists outlive a
 * single test, so a test clears its list before creating objects.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class ObjectLifecycleTests
{
    sealed class Hooks : Behaviour
    {
        public static readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add($"{name}:awake");
        protected override void OnEnable() => Calls.Add($"{name}:enable");
        protected override void Start() => Calls.Add($"{name}:start");
        protected override void OnDisable() => Calls.Add($"{name}:disable");
        protected override void OnDestroy() => Calls.Add($"{name}:destroy");
    }

    [Fact]
    public void Hooks_run_in_order_and_removal_takes_effect_at_the_end_of_the_frame()
    {
        var host = HeadlessHost.Start(install: _ => { });
        Hooks.Calls.Clear();
        var go = new GameObject("a");
        go.AddComponent<Hooks>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the next
        // step.
        Assert.Equal(new[] { "a:awake", "a:enable" }, Hooks.Calls);
        host.Step();
        Assert.Equal("a:start", Hooks.Calls[^1]);

        EngineObject.Destroy(go);
        Assert.Same(go, host.World.Find("a")); // still there until the frame ends
        // Destroy only asks for removal. This step carries it out, running OnDisable before
        // OnDestroy.
        host.Step();
        Assert.Null(host.World.Find("a"));
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "a:disable", "a:destroy" }, Hooks.Calls.TakeLast(2));
    }

    class Stepper : Behaviour
    {
        public static readonly List<string> Calls = new();
        protected override void Update()
        {
            Calls.Add($"{name}:update");
            // One made during a pass steps from the next pass on.
            if (name == "first" && World.Time.frameCount == 2) new GameObject("made").AddComponent<Stepper>();
        }
        protected override void LateUpdate() => Calls.Add($"{name}:late");
    }

    // Its steps come from the type it derives from.
    sealed class InheritedStepper : Stepper { }

    [Fact]
    public void Per_frame_steps_reach_derived_types_and_objects_made_during_a_pass_from_the_next_pass()
    {
        var host = HeadlessHost.Start(install: _ => { });
        Stepper.Calls.Clear();
        new GameObject("first").AddComponent<Stepper>();
        new GameObject("second").AddComponent<InheritedStepper>();
        host.Step();
        // The whole update pass ends before the late pass begins, and within a pass objects go in
        // creation order. "second" gets its steps through the base class alone.
        Assert.Equal(new[] { "first:update", "second:update", "first:late", "second:late" }, Stepper.Calls);

        Stepper.Calls.Clear();
        host.Step(); // "made" is created in this frame's update pass: it starts next frame
        host.Step();
        // The first four entries are the frame that creates "made": it is left out of that frame's
        // late pass too, and joins last in the next frame.
        Assert.Equal(new[] { "first:update", "second:update", "first:late", "second:late",
            "first:update", "second:update", "made:update", "first:late", "second:late", "made:late" }, Stepper.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        host.RunFor(0.4f);
        Assert.False(go.IsDestroyed);
        // Brings game time to 0.6 s, past the 0.5 s delay; at 0.4 s the object still had to be
        // there.
        host.RunFor(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Find_by_path_and_inactive_objects()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var root = new GameObject("CanvasGlobal");
        var panel = new GameObject("MenuPlay", root.transform);
        var play = new GameObject("Play", panel.transform);
        Assert.Same(play, GameObject.Find("CanvasGlobal/MenuPlay/Play"));
        // A bare name matches an object at any depth, not only a root.
        Assert.Same(play, GameObject.Find("Play"));
        panel.SetActive(false);
        // The global lookup skips an object hidden by its parent, while Transform.Find below walks
        // the children whether they are active or not.
        Assert.Null(GameObject.Find("CanvasGlobal/MenuPlay/Play"));
        Assert.Same(play, root.transform.Find("MenuPlay/Play")?.gameObject);
        Assert.False(play.activeInHierarchy);
    }

    [Fact]
    public void Scene_reload_keeps_kept_objects_and_drops_the_rest()
    {
        int builds = 0;
        var host = HeadlessHost.Start(install: w => w.Scenes.Register("game", _ =>
        {
            builds++;
            new GameObject("Board");
        }));
        host.LoadScene("game");
        // Created after the scene was loaded, so only the DontDestroyOnLoad mark sets it apart
        // from the objects the reload drops.
        var kept = new GameObject("Music");
        GameObject.DontDestroyOnLoad(kept);
        var board = host.World.Find("Board")!;

        host.World.Scenes.ReloadScene();
        host.Step();

        Assert.Equal(2, builds);
        Assert.True(board.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // Both boards bear the same name, so the comparison is by reference: the reload must have
        // built a new one.
        Assert.NotSame(board, host.World.Find("Board"));
        Assert.Same(kept, host.World.Find("Music"));
    }

    [Fact]
    public void Transform_world_position_follows_parents()
    {
        HeadlessHost.Start(install: _ => { });
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(2, 3, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, -1, 0);
        // World position is the parent's position plus scale times local: 2 + 2*1 = 4 and 3 +
        // 2*(-1) = 1.
        Assert.Equal(new Vector3(4, 1, 0), child.transform.position);
        child.transform.position = new Vector3(0, 0, 0);
        // Setting the world position runs the sum backwards: (0 - 2) / 2 = -1 and (0 - 3) / 2 =
        // -1.5.
        Assert.Equal(new Vector3(-1, -1.5f, 0), child.transform.localPosition);
    }
}
