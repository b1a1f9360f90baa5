using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

/// <summary>A tap on a piece, then a tap on its neighbour, swaps them by the same rules as a drag.</summary>
public class TapSwapTests
{
    const string Board = """
        R R G Y P
        G B R P Y
        B Y P R G
        Y P B G B
        P G Y B R
        """;

    static void Tap(BoardFixture f, int col, int row)
    {
        var p = f.Host.WorldToScreen(f.Cell(col, row).transform.position);
        f.Host.Press(p);
        f.Host.Release(p);
    }

    [Fact]
    public void Two_taps_on_neighbours_make_the_swap_and_count_the_move()
    {
        var f = BoardFixture.Build(Board, limit: 20);
        var green = f.Piece(2, 0);
        Tap(f, 2, 0);
        Assert.Same(green, f.LM.selectedItem); // highlighted
        Tap(f, 2, 1); // the red below: R R R in the top row
        f.Settle();
        Assert.True(green.Gone() || green.square.row == 1);
        Assert.Equal(1, f.LM.moveID);
        Assert.Equal(19, f.LM.Limit);
        Assert.Null(f.LM.selectedItem);
    }

    [Theory]
    [InlineData(3, 0, 4, 0)] // neighbours without a match: swung back, no move counted
    [InlineData(0, 0, 2, 2)] // not neighbours: the second tap only selects the other piece
    public void A_tap_swap_that_a_drag_would_not_keep_changes_nothing(int c1, int r1, int c2, int r2)
    {
        var f = BoardFixture.Build(Board, limit: 20);
        var before = f.Render();
        Tap(f, c1, r1);
        Tap(f, c2, r2);
        f.Settle();
        Assert.Equal(before, f.Render());
        Assert.Equal(0, f.LM.moveID);
        Assert.Equal(20, f.LM.Limit);
    }

    /// <summary>The keyboard's cursor, walked to a cell by arrows (the first key only shows it).</summary>
    static KeyboardPlay Walk(BoardFixture f, int col, int row)
    {
        var keys = f.Host.World.FindObjectOfType<KeyboardPlay>()!;
        f.Host.PressKey(Key.Down);
        for (int guard = 0; keys.BoardCell != (col, row) && guard < 40; guard++)
            f.Host.PressKey(keys.BoardCell.col < col ? Key.Right : keys.BoardCell.col > col ? Key.Left
                : keys.BoardCell.row < row ? Key.Down : Key.Up);
        Assert.Equal((col, row), keys.BoardCell);
        return keys;
    }

    [Theory]
    [InlineData(2, 0, Key.Down, true)]  // the green down onto the red: R R R in the top row
    [InlineData(3, 0, Key.Right, false)] // no match: swung back, no move counted
    [InlineData(0, 0, Key.Up, false)]    // off the board: nothing to swap with
    public void Enter_picks_the_piece_under_the_cursor_and_an_arrow_swaps_it_by_the_drags_rule(int col, int row, Key arrow, bool kept)
    {
        var f = BoardFixture.Build(Board, limit: 20);
        var before = f.Render();
        Walk(f, col, row);
        var picked = f.Piece(col, row);
        f.Host.PressKey(Key.Enter);
        Assert.Same(picked, f.LM.selectedItem);
        f.Host.PressKey(arrow);
        f.Settle();
        Assert.Equal(kept ? 1 : 0, f.LM.moveID);
        Assert.Equal(kept ? 19 : 20, f.LM.Limit);
        if (!kept) Assert.Equal(before, f.Render());
    }

    [Fact]
    public void Space_picks_too_and_a_second_press_puts_the_piece_down_so_the_arrows_move_the_cursor_again()
    {
        var f = BoardFixture.Build(Board, limit: 20);
        var keys = Walk(f, 2, 0);
        f.Host.PressKey(Key.Space);
        Assert.Same(f.Piece(2, 0), f.LM.selectedItem);
        f.Host.PressKey(Key.Space);
        Assert.Null(f.LM.selectedItem);
        f.Host.PressKey(Key.Down);
        f.Settle();
        Assert.Equal((2, 1), keys.BoardCell);
        Assert.Equal(0, f.LM.moveID);
    }
}
