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

/// <summary>
/// Who hears a change of the game state in which place. Listeners run in this order, and within one place in the
/// order they subscribed; all of them before the state's own entry actions.
/// </summary>
public enum StateListenerOrder
{
    /// <summary>The advertising schedule counts every state first.</summary>
    AdSchedule,
    Panels,
    Music,
    Tutorial,
    Other,
}

/// <summary>The game state that was just written, handed to every listener before the state's entry actions run.</summary>
public sealed class GameStateChange
{
    readonly List<(StateListenerOrder order, Action<GameState> handler)> _handlers = new();

    public void Subscribe(Action<GameState> handler, StateListenerOrder order = StateListenerOrder.Other)
    {
        int at = _handlers.FindLastIndex(h => h.order <= order) + 1;
        _handlers.Insert(at, (order, handler));
    }

    public void Unsubscribe(Action<GameState> handler)
    {
        int at = _handlers.FindIndex(h => h.handler == handler);
        if (at >= 0) _handlers.RemoveAt(at);
    }

    public int SubscriberCount => _handlers.Count;
    public void Clear() => _handlers.Clear();

    /// <summary>Calls every listener; one that subscribes or leaves meanwhile takes effect from the next change.</summary>
    public void Raise(GameState state)
    {
        foreach (var (_, handler) in _handlers.ToArray()) handler(state);
    }
}
