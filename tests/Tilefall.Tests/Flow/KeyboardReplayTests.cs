using Tilefall.Engine;

namespace Tilefall.Tests.Flow;

/// <summary>A game played with keys only, from the start screen to level 3 won, recorded as the window records one and played back.</summary>
public class KeyboardReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall-keyreplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Presses Enter on the play panel and on any introduction that comes before the board, until the level is in play.</summary>
    static void PlayFromThePanel(HeadlessHost host, int level)
    {
        var lm = LevelManager.THIS;
        host.RunUntil(() => Panels.IsOpen("MenuPlay"), 10, $"level {level}'s play panel");
        Assert.Equal(level, lm.currentLevel);
        host.RunFor(0.5f);
        Assert.Equal("Play", host.World.Ui.Focused?.gameObject.name);
        host.PressKey(Key.Enter);
        host.RunUntil(() =>
        {
            if (Panels.IsOpen("Introduction") && host.World.Ui.Focused != null) host.PressKey(Key.Enter); // "Got it"
            else host.Step();
            return lm.gameStatus == GameState.Playing;
        }, 30, $"level {level} in play");
    }

    /// <summary>The greedy bot chooses; the board cursor, Enter and an arrow make the move.</summary>
    static void WinByKeys(HeadlessHost host, int seed)
    {
        var lm = LevelManager.THIS;
        var bot = new Bot(null, seed, BotKind.Greedy);
        host.PressKey(Key.Down); // the first key shows the cursor
        host.RunUntil(() =>
        {
            if (!Bot.BoardIsStill(lm)) host.Step();
            // A lesson on the board asks for its own swap; a player follows the hand.
            else if (host.World.FindObjectOfType<TutorialManager>() is { Showing: HandLesson.SpecialPiece, HandPiece: { } shown } tutor)
                KeyboardJourneyTests.KeyMove(host, shown.square,
                    lm.GetSquare(shown.square.col + Math.Sign(tutor.HandDirection.X), shown.square.row - Math.Sign(tutor.HandDirection.Y))!);
            else if (bot.ChooseMove() is { } move) KeyboardJourneyTests.KeyMove(host, move.from, move.to);
            else host.Step();
            return lm.gameStatus is GameState.Win or GameState.GameOver or GameState.PreFailed;
        }, 600, $"level {lm.currentLevel} ending");
        Assert.Equal(GameState.Win, lm.gameStatus);
    }

    static void Next(HeadlessHost host)
    {
        host.RunUntil(() => Panels.IsOpen("MenuComplete"), 30, "the win panel");
        host.RunUntil(() => host.World.Ui.Focused?.gameObject.name == "Next", 10, "the win panel's Next");
        host.PressKey(Key.Enter);
    }

    [Fact]
    public void A_keyboard_only_game_from_the_start_screen_to_level_3_won_replays_to_the_same_end_and_not_without_its_keys()
    {
        var path = Path.Combine(_dir, "keys.replay");
        var start = new ReplayStart { Seed = 3, Scene = StartScene.Name, NoAds = true, ClockUtc = new DateTime(2026, 6, 1, 20, 0, 0, DateTimeKind.Utc) };
        var prefs = new MemoryPreferences(); // a new player's: the introductions come too
        var (host, recording) = ReplayKit.StartRecording(path, start, prefs);
        host.Step();
        host.PressKey(Key.Enter); // the start screen's Play
        host.RunUntil(() => LevelManager.THIS?.gameStatus == GameState.Map, 5, "the map");
        host.PressKey(Key.Enter); // the map's cursor starts on the marker's level
        for (int level = 1; level <= 3; level++)
        {
            if (level > 1) Next(host);
            PlayFromThePanel(host, level);
            WinByKeys(host, level);
            Assert.InRange(prefs.GetInt(StoredKeys.Stars(level).Name), 1, 3);
        }
        host.RunUntil(() => Panels.IsOpen("MenuComplete"), 30, "level 3's win panel");
        host.RunFor(1);
        var recorded = recording.Finish()!;
        host.ThrowIfErrors();

        Assert.Equal((3, "Win"), (recorded.Level, recorded.State));
        Assert.All([Lesson.ScoreGoal, Lesson.CollectGoal, Lesson.Blocks], l => Assert.Equal(1, StoredKeys.Taught(l).Get(prefs))); // each level's introduction, read by Enter
        Assert.True(recorded.Score > 0);
        var replay = Replay.Read(path);
        Assert.Equal(recorded, replay.End);
        Assert.Contains(replay.Inputs, e => e.Kind == InputEventKind.Key);
        Assert.DoesNotContain(replay.Inputs, e => e.Kind is InputEventKind.Pointer or InputEventKind.Button or InputEventKind.Scroll);

        var outcome = ReplayRunner.Run(replay);
        Assert.True(outcome.Same, outcome.Verdict());
        Assert.Empty(outcome.Errors);
        Assert.Equal(recorded, outcome.Summary);

        // The keys are the whole game: without them it never leaves the start screen.
        var keyless = ReplayRunner.Run(new Replay
        {
            Version = replay.Version, Content = replay.Content, Start = replay.Start, Profile = replay.Profile,
            Inputs = replay.Inputs.Where(e => e.Kind != InputEventKind.Key).ToList(), End = replay.End,
        });
        Assert.False(keyless.Same);
        Assert.Contains(keyless.Differences, d => d.StartsWith("level ", StringComparison.Ordinal));
    }
}
