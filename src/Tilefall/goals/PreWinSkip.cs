using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// A press during the pre-win show runs the rest of it fast: game time runs at <see cref="Speed"/> times, so the same
/// pieces turn striped, the same specials go off and the score ends the same, in a second or two instead of many.
/// </summary>
public class PreWinSkip : Behaviour
{
    public const float Speed = 10f;
    bool _fast;

    protected override void Awake() => LevelManager.OnStateChange.Subscribe(OnState, StateListenerOrder.Other);

    protected override void OnDestroy() => LevelManager.OnStateChange.Unsubscribe(OnState);

    void OnState(GameState state)
    {
        if (state == GameState.PreWinAnimations || !_fast) return;
        _fast = false;
        Time.timeScale = state == GameState.Pause ? 0 : 1;
    }

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (_fast || lm == null || lm.gameStatus != GameState.PreWinAnimations) return;
        if (!Input.GetMouseButtonDown(0)) return;
        _fast = true;
        Time.timeScale = Speed;
    }

    public bool Fast => _fast;
}
