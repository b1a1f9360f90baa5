using Tilefall;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// Lets the bot play one level in the window: a real press, a drag over a few frames and a release, like a
/// player. It holds the pointer from the moment its level is played until that level ends; then the player
/// has the mouse again (the completion panel, the map and Escape all answer the real mouse and keys).
/// </summary>
sealed class Autoplay
{
    const int DragFrames = 8;
    const int PauseFrames = 20;
    readonly Bot _bot;
    Vector2 _from, _to;
    int _frame = -1;
    int _rest;

    enum Phase { BeforeLevel, Playing, Done }
    Phase _phase;

    public Autoplay(int seed) => _bot = new Bot(null, seed);

    /// <summary>True while the bot plays its level.</summary>
    public bool Driving => _phase == Phase.Playing;

    /// <summary>Moves the bot's pointer for this frame; false when the player's mouse should be fed instead.</summary>
    public bool Feed(World world)
    {
        var lm = World.HasCurrent ? LevelManager.THIS : null;
        if (lm == null || _phase == Phase.Done) return false;
        var input = world.Input;
        var state = lm.gameStatus;
        if (_phase == Phase.BeforeLevel)
        {
            if (state != GameState.Playing) return false;
            _phase = Phase.Playing;
        }
        if (LevelEnded(state))
        {
            // A drag cut short by the end lets go, so no press is left held for the player.
            if (_frame >= 0) input.SetButton(0, false);
            _frame = -1;
            _phase = Phase.Done;
            world.Log.Info("Autoplay: the bot's level is over; the mouse is the player's again.");
            return false;
        }
        var cam = world.MainCamera;
        if (cam == null) return true;
        if (_frame < 0)
        {
            if (state != GameState.Playing || _rest-- > 0 || !Bot.BoardIsStill(lm) || _bot.ChooseMove() is not { } move) return true;
            _from = cam.WorldToScreenPoint(move.from.transform.position);
            _to = cam.WorldToScreenPoint(move.to.transform.position);
            _frame = 0;
            input.SetPointer(_from);
            input.SetButton(0, true);
            return true;
        }
        _frame++;
        input.SetPointer(Blend.Lerp(_from, _to, Math.Min(1f, _frame / (float)DragFrames)));
        if (_frame > DragFrames)
        {
            input.SetButton(0, false);
            _frame = -1;
            _rest = PauseFrames;
        }
        return true;
    }

    /// <summary>Won, lost, or left for the map: the level the bot was given is over.</summary>
    static bool LevelEnded(GameState state) => state is GameState.Win or GameState.GameOver or GameState.PreFailed or GameState.Map;
}
