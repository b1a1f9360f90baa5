/*
 * Checks that a game built on another thread arrives whole on the thread that joins it, with its
 * exceptions, logged errors and sounds. The first two tests build a world through the handover and
 * take it with Join. LateAudio stands between game and sound device: it accepts voices before a
 * device is attached, and the last two tests drive it directly, once with voices older than the
 * device and once with a clip whose samples are still being made.
 */
using Tilefall.Desktop;
using Tilefall.Engine;

namespace Tilefall.Tests.Desktop;

/// <summary>The window's game is built on another thread while the window opens, then handed to the window's thread.</summary>
public class StartupHandoverTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-handover-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class FailsToWake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("the first scene broke");
    }

    /// <summary>
    /// Built from an array, so its samples exist from the start and its voice has nothing to wait
    /// for.
    /// </summary>
    static readonly AudioClip Tune = new("tune", new float[44100]);

    sealed class SingsAtOnce : Behaviour
    {
        protected override void Awake()
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.clip = Tune;
            source.loop = true;
            source.Play();
        }
    }

    /// <summary>
    /// The installer runs inside the delegate, on the building thread; its result or its exception
    /// comes out only at Join.
    /// </summary>
    Handover<(World World, MemoryPreferences Prefs)> Build(Action<World, GameLaunch> install, Log log, LateAudio audio) =>
        Handover.Start(() => DesktopHost.Build(new PlayOptions { DataDir = _dir }, install, _dir, 1, log, audio, new StartupTiming()));

    [Fact]
    public void An_installer_failing_on_the_building_thread_fails_the_start_with_its_own_exception()
    {
        var broken = new InvalidOperationException("no game to install");
        var build = Build((_, _) => throw broken, new Log(), new LateAudio());
        // Same, not merely an equal type: the caller gets the very exception object the installer
        // threw, with no wrapper around it.
        Assert.Same(broken, Assert.Throws<InvalidOperationException>(() => build.Join()));
    }

    [Fact]
    public void Errors_and_sounds_of_a_first_scene_built_on_another_thread_reach_the_window_thread()
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        var audio = new LateAudio();
        var build = Build((world, _) => world.Scenes.Register("start", _ =>
        {
            new GameObject("broken").AddComponent<FailsToWake>();
            new GameObject("music").AddComponent<SingsAtOnce>();
        }), log, audio);

        var (world, _) = build.Join();

        Assert.Equal("the first scene broke", Assert.Single(world.Errors).Message);
        Assert.True(lines.Contains("Awake of FailsToWake"));
        var device = new RecordingAudioBackend();
        audio.Attach(device);
        // The music object is created after the one whose Awake throws, so its loop reaching the
        // device also shows that one failing behaviour does not end the building of the scene.
        Assert.Equal(["tune"], device.LoopingNow);
        // The game's handle on the music reaches the device's voice.
        world.MakeCurrent();
        var source = world.Find("music")!.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.Empty(device.LoopingNow);
    }

    [Fact]
    public void Voices_started_before_the_sound_device_opens_go_on_it_as_they_were_left_and_later_ones_go_straight_through()
    {
        var audio = new LateAudio();
        int kept = audio.Play(Tune, 0.5f, loop: true);
        int paused = audio.Play(new AudioClip("paused", new float[100]), 1f, loop: true);
        int stopped = audio.Play(new AudioClip("stopped", new float[100]), 1f, loop: false);
        audio.SetPaused(paused, true);
        audio.SetVolume(kept, 0.25f);
        audio.Stop(stopped);
        Assert.True(audio.IsPlaying(kept));
        // A paused voice reports that it is not playing, yet it is not dropped: it is still handed
        // to the device below.
        Assert.False(audio.IsPlaying(paused));

        var device = new RecordingAudioBackend();
        // Takes a voice on the device first, so the device's handles need not agree with those
        // LateAudio has already given out.
        device.Play(new AudioClip("before", new float[100]), 1f, loop: true);
        audio.Attach(device);
        int later = audio.Play(new AudioClip("later", new float[100]), 1f, loop: true);

        // The stopped voice is never handed over, and the others follow in the order they were
        // played. Index 1 is the tune, which starts at the changed volume 0.25 and not at the 0.5
        // it was played with.
        Assert.Equal(["before", "tune", "paused", "later"], device.History.Select(p => p.Clip));
        Assert.Equal(0.25f, device.History[1].Volume);
        // The paused voice is on the device but not sounding, so it is missing here until it is
        // resumed below. Order sorts by name, not by start.
        Assert.Equal(["before", "later", "tune"], device.LoopingNow.Order());
        Assert.Equal(4, new[] { kept, paused, stopped, later }.Distinct().Count());
        audio.SetPaused(paused, false);
        audio.Stop(kept);
        audio.Stop(later);
        Assert.Equal(["before", "paused"], device.LoopingNow.Order());
    }

    [Fact]
    public void A_voice_whose_clip_is_not_made_yet_waits_while_another_thread_makes_it_and_then_starts_as_it_was_left()
    {
        var audio = new LateAudio();
        var device = new RecordingAudioBackend();
        audio.Attach(device);
        int caller = Environment.CurrentManagedThreadId, maker = 0;
        using var gate = new ManualResetEventSlim();
        // The gate holds the maker back so the waiting state can be observed. The wait is limited
        // to 2000 ms so that a maker run on the calling thread, which could then never reach the
        // Set below, ends in a failed assertion and not in a deadlock.
        var music = new AudioClip("music", 100, () =>
        {
            gate.Wait(2000);
            maker = Environment.CurrentManagedThreadId;
            return new float[100];
        });
        int voice = audio.Play(music, 1f, loop: true);
        audio.SetVolume(voice, 0.5f);
        audio.Update(0.016f);
        Assert.Empty(device.History);
        Assert.True(audio.IsPlaying(voice));

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => music.HasSamples, 5000));
        // The voice is looked for on the device only after another Update, which follows once the
        // samples are there. It then starts at 0.5, the volume set while it waited.
        audio.Update(0.016f);
        Assert.Equal(["music"], device.History.Select(p => p.Clip));
        Assert.Equal(0.5f, device.History[0].Volume);
        Assert.NotEqual(caller, maker);
        audio.Stop(voice);
        Assert.Empty(device.LoopingNow);
    }
}
