using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Progress;

/// <summary>A game started on the map over a given store and clock, as a player opening the program.</summary>
public static class ProfileKit
{
    public static readonly DateTime Noon = new(2026, 3, 28, 12, 0, 0, DateTimeKind.Utc);

    public static ManualClock Clock() => new(Noon);

    public static HeadlessHost OpenMap(IPreferences prefs, IClock? clock = null)
    {
        var host = TestGame.Start(prefs: prefs, clock: clock ?? Clock());
        host.LoadScene(GameScene.Name);
        host.RunFor(0.2f);
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        return host;
    }

    /// <summary>Closes the program the way the window does: the quit notice, then the scene goes.</summary>
    public static void Quit(this HeadlessHost host)
    {
        host.World.NotifyQuit();
        host.ThrowIfErrors();
    }

    /// <summary>A store that keeps what each save wrote: what a kill -9 after that save would leave on disk.</summary>
    public sealed class SaveRecorder : MemoryPreferences
    {
        public readonly List<IReadOnlyDictionary<string, PrefValue>> Saved = new();
        public override void Save()
        {
            base.Save();
            Saved.Add(Snapshot);
        }
    }

    /// <summary>A store whose saves fail while <see cref="Problem"/> is set, as on a full disk.</summary>
    public sealed class FailingSaves : MemoryPreferences
    {
        public string? Problem;
        public override string? SaveProblem => Problem;
    }

    public static string MapTimerText(this HeadlessHost host) =>
        host.World.Find("LevelsMap/MapHud/LifeDisplay/Timer")!.GetComponent<UIText>()!.text;
}
