using Tilefall;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>Lets the bot play in the window: a real press, a drag over a few frames and a release, like a player.</summary>
sealed class Autoplay
{
    const int DragFrames = 8;
    const int PauseFrames = 20;
    readonly Bot _bot;
    Vector2 _from, _to;
    int _frame = -1;
    int _rest;

    public Autoplay(int seed) => _bot = new Bot(null, seed);

    public void Feed(World world)
    {
        if (!World.HasCurrent || LevelManager.THIS == null) return;
        var input = world.Input;
        var cam = world.MainCamera;
        if (cam == null) return;
        if (_frame < 0)
        {
            if (_rest-- > 0 || !Bot.BoardIsStill(LevelManager.THIS) || _bot.ChooseMove() is not { } move) return;
            _from = cam.WorldToScreenPoint(move.from.transform.position);
            _to = cam.WorldToScreenPoint(move.to.transform.position);
            _frame = 0;
            input.SetPointer(_from);
            input.SetButton(0, true);
            return;
        }
        _frame++;
        input.SetPointer(Vector2.Lerp(_from, _to, Math.Min(1f, _frame / (float)DragFrames)));
        if (_frame > DragFrames)
        {
            input.SetButton(0, false);
            _frame = -1;
            _rest = PauseFrames;
        }
    }
}
