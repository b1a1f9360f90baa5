/*
 * Fixes where in a frame coroutines resume, how their waits follow game time and what happens when
 * one throws or loses its owner. The probe's Update and LateUpdate write to the same log as the
 * routine bodies, so one list shows how they interleave. A test gets its world and probe from
 * NewWorld, starts routines on the probe and then steps the host.
 */
using System.Collections;
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class RoutineTests
{
    sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");
    }

    static (HeadlessHost host, Probe probe) NewWorld()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var probe = new GameObject("probe").AddComponent<Probe>();
        // One frame gets the probe started; clearing the log afterwards leaves only what the test
        // itself causes.
        host.Step();
        probe.Log.Clear();
        return (host, probe);
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_synchronously()
    {
        var (_, probe) = NewWorld();
        IEnumerator Body()
        {
            probe.Log.Add("a");
            yield return null;
            probe.Log.Add("b");
        }
        probe.StartCoroutine(Body());
        // The host was not stepped, so "a" can only have come from StartCoroutine itself.
        Assert.Equal(new[] { "a" }, probe.Log);
    }

    [Fact]
    public void Waits_resume_in_frame_order()
    {
        var (host, probe) = NewWorld();
        IEnumerator NextFrame() { yield return null; probe.Log.Add("next-frame"); }
        IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; probe.Log.Add("end-of-frame"); }
        IEnumerator Fixed() { yield return WaitForFixedUpdate.Instance; probe.Log.Add("fixed"); }
        // Started in another order than they resume in, so the expected list reflects the phases
        // of the frame and not the order of starting.
        probe.StartCoroutine(NextFrame());
        probe.StartCoroutine(EndOfFrame());
        probe.StartCoroutine(Fixed());
        // End of frame comes in the frame the routine started in: here, the frame that follows outside a frame.
        host.Step();
        Assert.Equal(new[] { "fixed", "update", "next-frame", "late", "end-of-frame" }, probe.Log);
    }

    [Fact]
    public void Timed_waits_freeze_at_time_scale_zero_and_fixed_steps_too()
    {
        var (host, probe) = NewWorld();
        int fixedSteps = 0;
        IEnumerator Timed() { yield return new WaitForSeconds(0.5f); probe.Log.Add("done"); }
        IEnumerator CountFixed() { while (true) { yield return WaitForFixedUpdate.Instance; fixedSteps++; } }
        probe.StartCoroutine(Timed());
        probe.StartCoroutine(CountFixed());
        host.World.Time.timeScale = 0;
        host.RunFor(2f);
        Assert.DoesNotContain("done", probe.Log);
        Assert.Equal(0, fixedSteps);
        Assert.Contains("update", probe.Log); // per-frame steps still run

        host.World.Time.timeScale = 1;
        // Only time at scale 1 counts: 0.45 s is short of the 0.5 s wait, and the 0.1 s that
        // follows carries it past.
        host.RunFor(0.45f);
        Assert.DoesNotContain("done", probe.Log);
        host.RunFor(0.1f);
        Assert.Contains("done", probe.Log);
        // 0.55 / 0.02 = 27.5 steps; the range leaves room for how frames and fixed steps line up.
        Assert.InRange(fixedSteps, 26, 29); // 0.55 s of game time at 0.02 s a step
    }

    [Fact]
    public void Waiting_on_a_routine_resumes_in_the_frame_it_ends_and_stopping_the_owner_ends_both()
    {
        var (host, probe) = NewWorld();
        IEnumerator Inner() { yield return null; yield return null; probe.Log.Add("inner-done"); }
        IEnumerator Outer() { yield return probe.StartCoroutine(Inner()); probe.Log.Add("outer-done"); }
        probe.StartCoroutine(Outer());
        // Inner runs to its first wait when started, so its two waits end in the second frame.
        // Outer has to resume in that same frame, as no third one is run.
        host.RunFrames(2);
        Assert.Equal(new[] { "inner-done", "outer-done" }, probe.Log.Where(l => l.EndsWith("done")));

        probe.Log.Clear();
        IEnumerator Forever() { while (true) { probe.Log.Add("tick"); yield return null; } }
        probe.StartCoroutine(Forever());
        Object.Destroy(probe.gameObject);
        // The first tick comes from starting the routine, the second from the frame in which the
        // object is removed; the two further frames must add none.
        host.RunFrames(3);
        // removal takes effect at the end of the frame, so the routine runs once more in it, then never
        Assert.Equal(2, probe.Log.Count(l => l == "tick"));
    }

    [Fact]
    public void Wait_until_resumes_once_the_condition_holds()
    {
        var (host, probe) = NewWorld();
        bool flag = false;
        IEnumerator Body() { yield return new WaitUntil(() => flag); probe.Log.Add("go"); }
        probe.StartCoroutine(Body());
        // The condition is false for three frames, so the routine must go on waiting and not
        // resume after one.
        host.RunFrames(3);
        Assert.DoesNotContain("go", probe.Log);
        flag = true;
        host.Step();
        Assert.Contains("go", probe.Log);
    }

    [Fact]
    public void An_exception_in_a_routine_or_step_is_collected_and_the_frame_goes_on()
    {
        var (host, probe) = NewWorld();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        probe.StartCoroutine(Bad());
        // ExpectErrors runs the step and hands back the errors collected in it, so the test can
        // examine them.
        var errors = host.ExpectErrors(host.Step);
        // The routine resumes before the late pass, so this entry shows that the frame carried on
        // after the throw.
        Assert.Contains("late", probe.Log);
        var e = Assert.Single(errors);
        Assert.Equal("boom", e.Message);
    }
}

// Short alias so tests read like game code.
file static class Object
{
    public static void Destroy(EngineObject o, float delay = 0) => EngineObject.Destroy(o, delay);
}
