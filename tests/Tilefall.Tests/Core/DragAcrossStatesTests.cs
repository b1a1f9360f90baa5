/*
 * Presses on a piece, takes the game out of play while the pointer is down, and checks that the
 * old press makes no move afterwards. One test leaves play through the pause panel, the other
 * through the no-more-matches refill. Both drag with HoldAndMoveDown, and moveID staying 0 shows
 * that no swap was counted.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

/// <summary>A press held while the game leaves play must not turn into a swap later.</summary>
public class DragAcrossStatesTests
{
    // One possible move: the G at (2,0) down.
    const string Playable = "R R G B\nG B R Y\nB Y G R";

    static void HoldAndMoveDown(BoardFixture f, Vector2 pressAt)
    {
        var below = f.Host.WorldToScreen(f.Cell(2, 1).transform.position);
        // Moves in sixths of the way with a frame after each, so the game sees a real drag; the
        // sixth step lands exactly on the lower cell.
        for (int i = 1; i <= 6; i++)
        {
            f.Host.MovePointer(Vector2.Lerp(pressAt, below, i / 6f));
            f.Host.Step();
        }
    }

    [Fact]
    public void A_press_held_through_a_pause_starts_no_swap_after_resume()
    {
        var f = BoardFixture.Build(Playable);
        var lm = f.LM;
        var at = f.Host.WorldToScreen(f.Piece(2, 0).transform.position);
        f.Host.Press(at);
        f.Host.PressKey(Key.Escape);
        f.Host.RunUntil(() => lm.gameStatus == GameState.Pause, 2, "the pause panel");

        HoldAndMoveDown(f, at);
        f.Host.Release(f.Host.WorldToScreen(f.Cell(2, 1).transform.position));
        f.Host.Click("CanvasGlobal/MenuPause/Image/Play");
        f.Host.RunFor(2f);

        Assert.Equal(GameState.Playing, lm.gameStatus);
        Assert.Equal(0, lm.moveID);
        // The swap would have been a valid one, so an unchanged board shows that the drag was
        // dropped and not merely undone for lack of a match.
        Assert.Equal(Playable, f.Render());
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_press_held_through_no_more_matches_and_the_refill_leaves_the_game_playable()
    {
        var f = BoardFixture.Build(Playable);
        var lm = f.LM;
        var at = f.Host.WorldToScreen(f.Piece(2, 0).transform.position);
        f.Host.Press(at);
        // Called directly because this board still has a possible move.
        lm.NoMatches();
        Assert.Equal(GameState.RegenLevel, lm.gameStatus);

        // Held while the plain pieces go and new ones come, then moved towards a neighbour.
        f.Host.RunFor(0.8f);
        HoldAndMoveDown(f, at);
        f.Host.RunUntil(() => lm.gameStatus == GameState.Playing, 5, "the refill ending");
        // Drags again once play is back, with the button never released: this is the moment a
        // leftover press could act on a new piece.
        HoldAndMoveDown(f, at);
        f.Host.Release(at);
        f.Host.RunFor(2f);

        Assert.Equal(0, lm.moveID);
        Assert.False(lm.DragBlocked, "input stays blocked after the refill");
        Assert.All(lm.GetLiveItems(), i => Assert.False(i.dragThis));
        f.Host.ThrowIfErrors();
    }
}
