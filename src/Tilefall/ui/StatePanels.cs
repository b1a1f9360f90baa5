using Tilefall.Engine;

namespace Tilefall;

/// <summary>Shows the panel a game state opens with: failure, completion, out of moves or time.</summary>
public class StatePanels : Behaviour
{
    protected override void Awake() => LevelManager.OnStateChange.Subscribe(OnState, StateListenerOrder.Panels);

    protected override void OnDestroy() => LevelManager.OnStateChange.Unsubscribe(OnState);

    static void OnState(GameState state)
    {
        var panel = state switch
        {
            GameState.GameOver => "MenuFailed",
            GameState.Win => "MenuComplete",
            GameState.PreFailed => "PreFailed",
            _ => null,
        };
        if (panel != null) Panels.Show(panel);
    }
}
