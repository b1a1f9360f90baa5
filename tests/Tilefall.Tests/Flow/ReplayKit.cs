using Tilefall.Engine;

namespace Tilefall.Tests.Flow;

/// <summary>Recording a game in the headless host as the window records one.</summary>
public static class ReplayKit
{
    /// <summary>A profile that has had every lesson (so the bots' level is not held up by one) and has some gems.</summary>
    public static MemoryPreferences Introduced()
    {
        var prefs = new MemoryPreferences();
        foreach (var lesson in Enum.GetValues<Lesson>()) StoredKeys.Taught(lesson).Set(prefs, 1);
        StoredKeys.Launched.Set(prefs, 1);
        StoredKeys.Lifes.Set(prefs, 3);
        StoredKeys.Gems.Set(prefs, 17);
        prefs.SetString("A \"quoted\" key\nwith a line", "text, \"quotes\" and ünïcode");
        prefs.SetFloat("RestLifeTimer", 123.25f);
        return prefs;
    }

    /// <summary>The window's order: the profile as it was, the game installed, the recording started, the first scene loaded.</summary>
    public static (HeadlessHost Host, ReplayRecording Recording) StartRecording(string path, ReplayStart start, MemoryPreferences prefs)
    {
        var clock = new SteppedClock(start.ClockUtc, start.Step);
        ReplayRecording? recording = null;
        var host = HeadlessHost.Start(start.Seed, prefs, clock, install: w =>
        {
            clock.World = w;
            var profile = prefs.Snapshot;
            TilefallGame.Install(w, start.GameOptions(null));
            recording = ReplayRecording.Start(path, w, start, profile);
        }, contentRoot: start.ContentFolder, width: start.Width, height: start.Height);
        host.FrameTime = start.Step;
        host.World.Scenes.LoadNow(start.Scene);
        return (host, recording!);
    }

    /// <summary>A short recording: a level opened from the command line and a few moves by the bot.</summary>
    public static Replay RecordALevel(string path, ReplayStart? start = null)
    {
        start ??= new ReplayStart { Seed = 9, Scene = GameScene.Name, Level = 3, NoAds = true, ClockUtc = new DateTime(2026, 5, 2, 18, 30, 0, DateTimeKind.Utc) };
        var (host, recording) = StartRecording(path, start, Introduced());
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15);
        var bot = new Bot(host, 3);
        host.RunUntil(() => { if (!bot.PlayMove()) host.Step(); return bot.Drags >= 3; }, 60, "three moves");
        host.RunFor(1);
        recording.Finish();
        return Replay.Read(path);
    }
}
