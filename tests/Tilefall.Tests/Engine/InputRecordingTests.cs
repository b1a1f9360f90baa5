/*
 * Records the input of one world and plays it back into another, expecting every frame to look the
 * same. Script holds what a host reports before each frame, and Run applies one step of it,
 * advances the world and keeps Frame's text of the input state. The first run feeds Script with a
 * recorder attached. The second feeds only the recorded events, after a trip through their text
 * form, so any difference between the two lists of texts is something the recording lost.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class InputRecordingTests
{
    /// <summary>Counts the background notices a world's behaviours get.</summary>
    sealed class PauseWatch : Behaviour
    {
        public readonly List<bool> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    // What the host reports before each frame (index 0 before frame 1), as a desktop host would: the same pointer
    // again and again, a key tapped between two polls, the wheel, the window losing focus and being resized.
    static readonly Action<World>[] Script =
    [
        w => { w.Input.SetPointer(new(10.25f, 20.5f)); w.Input.SetButton(0, true); },
        w => { w.Input.SetPointer(new(10.25f, 20.5f)); w.Input.SetPointer(new(33.333f, 20.5f)); },
        w => { w.Input.SetKey(Key.Enter, true); w.Input.SetKey(Key.Enter, false); w.Input.SetPointer(new(33.333f, 20.5f)); },
        w => { w.Input.AddScroll(2.5f); w.Input.AddScroll(0); w.Input.SetKey(Key.LeftShift, true); w.Input.SetKey(Key.LeftShift, true); },
        w => { w.NotifyPause(true); w.ScreenWidth = 600; w.ScreenHeight = 800; },
        w => { w.NotifyPause(false); w.Input.SetButton(0, false); w.Input.SetKey(Key.LeftShift, false); w.ScreenWidth = 600; },
        _ => { },
    ];

    /// <summary>
    /// Puts the input state into one string so that two runs compare frame by frame. A state left
    /// out of this string can differ between the runs unnoticed.
    /// </summary>
    static string Frame(World w)
    {
        var i = w.Input;
        // GetTouch(0) is asked only when there is a touch; otherwise a dash stands in its place.
        var touch = i.touchCount > 0 ? i.GetTouch(0).phase.ToString() : "-";
        return $"{i.mousePosition} {i.pointerDelta} {i.mouseScrollDelta} b{i.GetMouseButtonDown(0)}{i.GetMouseButton(0)}{i.GetMouseButtonUp(0)} " +
               $"enter{i.GetKeyDown(Key.Enter)}{i.GetKeyUp(Key.Enter)} shift{i.GetKey(Key.LeftShift)}{i.GetKeyDown(Key.LeftShift)}{i.GetKeyUp(Key.LeftShift)} " +
               $"{touch} {w.ScreenWidth}x{w.ScreenHeight}";
    }

    static (List<string> Frames, List<bool> Pauses) Run(World world, Action<World, int> beforeFrame)
    {
        var watch = new GameObject("watch").AddComponent<PauseWatch>();
        var frames = new List<string>();
        for (int f = 0; f < Script.Length; f++)
        {
            // The index counts from 0 and the step comes after, so input given at index 0 is first
            // seen by frame 1, the number the recorder writes.
            beforeFrame(world, f);
            world.Step(1f / 60);
            frames.Add(Frame(world));
        }
        return (frames, watch.Heard);
    }

    [Fact]
    public void Played_back_into_a_fresh_world_the_recorded_changes_give_every_frame_the_same_input()
    {
        var recordedWorld = new World();
        var recorder = InputRecorder.Attach(recordedWorld);
        // Frame 5 yields two screen events because width and height are set one after the other:
        // 600 by the old 960, then 600 by 800. Setting the width to 600 again in frame 6 yields
        // none.
        var recorded = Run(recordedWorld, (w, f) => Script[f](w));

        // Only changes are kept, each with the frame that first sees it.
        Assert.Equal(
        [
            "1 pointer 10.25 20.5", "1 button 0 down",
            "2 pointer 33.333 20.5",
            "3 key Enter down", "3 key Enter up",
            "4 scroll 2.5", "4 key LeftShift down",
            "5 pause on", "5 screen 600 960", "5 screen 600 800",
            "6 pause off", "6 button 0 up", "6 key LeftShift up",
        ], recorder.Events.Select(e => e.ToLine()));

        // Through its text, as a replay file carries it.
        var events = recorder.Events.Select(e => InputEvent.Parse(e.ToLine())).ToList();
        Assert.Equal(recorder.Events, events);
        var playback = new InputPlayback(events);
        // The index is ignored: the playback itself has to know which events belong to the coming
        // frame.
        var replayed = Run(new World(), (w, _) => playback.Feed(w));

        Assert.True(playback.Done);
        // Seven frames are run, but the seventh has no input, so the last event belongs to frame
        // 6.
        Assert.Equal(6, playback.LastFrame);
        Assert.Equal(recorded.Frames, replayed.Frames);
        // The literal list is needed because two empty lists would also be equal to each other.
        Assert.Equal([true, false], replayed.Pauses);
        Assert.Equal(recorded.Pauses, replayed.Pauses);
    }

    /// <summary>
    /// Frames count from 1, so 0 is refused like a word. NaN and the bare 7 are listed because
    /// .NET's own float and enum parsing would accept them.
    /// </summary>
    [Theory]
    [InlineData("", "needs a frame and a kind")]
    [InlineData("0 pointer 1 2", "no frame number")]
    [InlineData("x pointer 1 2", "no frame number")]
    [InlineData("3 pointer 1", "no input this program knows")]
    [InlineData("3 pointer 1 NaN", "no number")]
    [InlineData("3 button 0 pressed", "neither down nor up")]
    [InlineData("3 key 7 down", "no key")]
    [InlineData("3 key Hyper down", "no key")]
    [InlineData("3 touch 1 2", "no input this program knows")]
    public void A_line_that_is_no_input_is_refused_with_what_is_wrong(string line, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => InputEvent.Parse(line)).Message);
}
