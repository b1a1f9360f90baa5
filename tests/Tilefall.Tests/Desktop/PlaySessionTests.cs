/*
 * Records an autoplayed game through the window's own session and host, then plays the recording
 * back twice, once headless and once through a second session, and compares how each ends. Both
 * windowed games come from the same helper and advance by their session's step, with input fed
 * before each step. The recording has to be finished before its file is read.
 */
using Tilefall.Desktop;
using Tilefall.Engine;

namespace Tilefall.Tests.Desktop;

/// <summary>The window's --record and --replay, on the game the window builds, stepped as its loop steps it.</summary>
public class PlaySessionTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-session-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Folder(string name) => Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;

    static World Build(PlaySession session, string dataDir, int seed) =>
        DesktopHost.Build(session.Options, GameEntry.Installer!, dataDir, seed, new Log(), new LateAudio(), new StartupTiming(), session: session).World;

    [Fact]
    public void A_game_the_window_records_plays_back_in_the_window_and_headless_to_the_same_end_without_touching_the_profile()
    {
        var file = Path.Combine(_dir, "window.replay");
        var playerData = Folder("player");
        // A profile with a level won, which the game reads before installing writes the level asked for.
        File.WriteAllText(Path.Combine(playerData, "prefs.json"), """{"format":1,"values":{"Level.001.StarsCount":{"i":2},"Score1":{"i":900},"Lifes":{"i":4},"Lauched":{"i":1}}}""");
        var recording = PlaySession.Open(new PlayOptions { DataDir = playerData, RecordFile = file, Level = 2, Autoplay = true });
        var world = Build(recording, playerData, seed: 77);
        var autoplay = new Autoplay(5);
        for (int frame = 0; frame < 1500; frame++)
        {
            autoplay.Feed(world);
            world.Step(recording.Step);
            // The frame is closed only after its step, so the inputs fed above belong to the frame
            // that used them.
            recording.Recording!.EndFrame();
        }
        var recorded = recording.Recording!.Finish()!;
        Assert.Equal(2, recorded.Level);
        Assert.Equal(2, Replay.Read(file).Profile["Level.001.StarsCount"].Int);
        Assert.False(Replay.Read(file).Profile.ContainsKey("OpenLevel"), "the profile was read after the game was installed");
        Assert.True(recorded.Score > 0, "the autoplay scored nothing");
        // Read before either replay runs, as the baseline for the check at the end that replaying
        // leaves the player's profile alone.
        var profileAfter = File.ReadAllText(Path.Combine(playerData, "prefs.json"));

        var headless = ReplayRunner.Run(Replay.Read(file));
        Assert.True(headless.Same, headless.Verdict());

        var replaying = PlaySession.Open(new PlayOptions { DataDir = Folder("elsewhere"), ReplayFile = file });
        // Seed 77 and level 2 must come out of the recording, since the options passed in name
        // neither. The data folder is copied from the result, so this comparison does not check
        // it.
        Assert.Equal(new PlayOptions { DataDir = replaying.Options.DataDir, ReplayFile = file, Seed = 77, Level = 2, Scene = "game" }, replaying.Options);
        var replayed = Build(replaying, replaying.Options.DataDir!, replaying.Options.Seed!.Value);
        while (!replaying.Ended(replayed))
        {
            replaying.Playback!.Feed(replayed);
            replayed.Step(replaying.Step);
        }
        Assert.Equal(0, replaying.Verdict(replayed, new Log()));
        // Errors is set to 0 on both sides to leave it out; the rest of the summary must match.
        Assert.Equal(recorded with { Errors = 0 }, ReplaySummary.Of(replayed) with { Errors = 0 });
        Assert.Equal(profileAfter, File.ReadAllText(Path.Combine(playerData, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(replaying.Options.DataDir!, "prefs.json")), "the replay wrote a profile");
    }
}
