namespace Tilefall;

public enum GameState
{
    Map = 0,
    PrepareGame = 1,
    Playing = 2,
    Highscore = 3,
    GameOver = 4,
    Pause = 5,
    PreWinAnimations = 6,
    Win = 7,
    WaitForPopup = 8,
    WaitAfterClose = 9,
    BlockedGame = 10,
    Tutorial = 11,
    PreTutorial = 12,
    WaitForPotion = 13,
    PreFailed = 14,
    RegenLevel = 15,
}

/// <summary>A parameterless game event; firing one with no subscriber does nothing.</summary>
public sealed class GameStateEvents
{
    readonly List<Action> _handlers = new();

    public void Subscribe(Action handler) => _handlers.Add(handler);
    public void Unsubscribe(Action handler) => _handlers.Remove(handler);
    public int SubscriberCount => _handlers.Count;
    public void Clear() => _handlers.Clear();

    public void Fire()
    {
        foreach (var h in _handlers.ToArray()) h();
    }

    public static GameStateEvents operator +(GameStateEvents e, Action h) { e.Subscribe(h); return e; }
    public static GameStateEvents operator -(GameStateEvents e, Action h) { e.Unsubscribe(h); return e; }
}
