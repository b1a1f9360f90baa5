/*
 * Drives the match-three board with single drags and checks what each leaves behind: a kept or
 * refused swap, the move count, the limit, special pieces and blocked input. A test draws its
 * board as text, BoardFixture.Build turns that into a running game, and Swap drags the piece at a
 * column and row by one cell. Settle then lets the board come to rest, while RunUntilMove(1) stops
 * once the move is counted, so pending marks and destroyed pieces can be read before later falls
 * and matches change them. ThrowIfErrors at the end turns errors logged by the game into a failed
 * test.
 */
using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

/// <summary>
/// Cells are (column, row), counted from 0 at the top left, so row 1 lies below row 0. In the
/// pictures a letter is a colour, "-" or "|" after it a stripe, "*" a package, "@" a colour bomb,
/// "%1" an ingredient and "[w]" a wire cage.
/// </summary>
public class SwapTests
{
    // Five colours, no line anywhere and one move (the blue at 2,3 down), so the hint finder leaves it alone.
    const string Plain5 = """
        R Y G B P
        G B P R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """;

    /// <summary>
    /// In the first case B and R trade places at (1,1) and (2,1): column 1 then reads Y R R and
    /// column 2 G B G, one short of a line. The other two show that an ingredient is no partner for
    /// a special pair, not even next to a colour bomb.
    /// </summary>
    [Theory]
    [InlineData("no line", """
        R Y G B P
        G B R Y P
        Y R G P Y
        """, 1, 1, 1, 0)]
    [InlineData("colour bomb and ingredient", """
        R Y G B P
        G @ %1 Y P
        Y R G P Y
        """, 1, 1, 1, 0)]
    [InlineData("two ingredients", """
        R Y G B P
        G %1 %1 Y P
        Y R G P Y
        """, 1, 1, 1, 0)]
    public void A_rejected_swap_leaves_the_board_exactly_as_it_was(string why, string board, int col, int row, int dCol, int dRow)
    {
        // The text only names the case in the test results; the discard keeps the parameter from
        // counting as unused.
        _ = why;
        var f = BoardFixture.Build(board);
        var before = f.Pieces();
        // The coordinates are copied out before the swap because the transforms move with the
        // pieces. Depth is left out, so only the place on the board is compared.
        var positions = before.ToDictionary(p => p.Key, p => new Vector2(p.Value.transform.position.X, p.Value.transform.position.Y));
        string text = f.Render();

        f.Swap(col, row, dCol, dRow);
        f.Settle();

        Assert.Equal(text, f.Render());
        // Equal pictures could still hide two pieces of one look that changed places, so the
        // pieces themselves are compared cell by cell.
        Assert.Equal(before, f.Pieces());
        foreach (var (cell, item) in before)
        {
            // The link from piece to square is separate from the one from square to piece, and a
            // swap that is swung back has to restore both.
            Assert.Equal(cell, (item.square.col, item.square.row));
            var p = item.transform.position;
            Assert.Equal(positions[cell], new Vector2(p.X, p.Y));
        }
        Assert.Equal(0, f.LM.moveID);
        // Build got no limit here, and 30 is what such a board starts with; a refused swap must
        // not take one off.
        Assert.Equal(30, f.LM.Limit);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    // The hand boost keeps a swap without a line, free of charge; with an ingredient the swap still needs its lines.
    [InlineData("R G", true)]
    [InlineData("R %1", false)]
    public void The_hand_boost_keeps_a_swap_without_a_line_and_charges_no_move(string pair, bool kept)
    {
        // With "R G" the swap turns row 1 into P G R B G, which makes no line in any direction, so
        // only the boost can be the reason it is kept.
        var f = BoardFixture.Build($"""
            Y B G G Y
            P {pair} B G
            B Y P Y G
            """);
        var lm = f.LM;
        var hand = new BoostIcon { type = BoostType.Hand };
        // The boost has to be active before the drag, since it decides how this swap is judged.
        lm.ActivatedBoost = hand;
        var dragged = f.Piece(1, 1);

        f.Swap(1, 1, 1, 0);
        f.Settle();

        Assert.Equal(kept ? (2, 1) : (1, 1), (dragged.square.col, dragged.square.row));
        Assert.Equal(0, lm.moveID);
        Assert.Equal(30, lm.Limit);
        // A kept swap uses the boost up, while a refused one leaves it in hand for another try.
        Assert.Equal(kept ? BoostType.None : BoostType.Hand, lm.ActivatedBoost.type);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(LIMIT.MOVES, -1)]
    [InlineData(LIMIT.TIME, 0)]
    public void A_kept_swap_counts_one_move(LIMIT limitType, int limitChange)
    {
        // Dragging the R at (3,3) left makes row 3 read R R R G, so the swap is kept by an
        // ordinary line.
        var f = BoardFixture.Build("""
            Y B G P
            P G R Y
            B Y B G
            R R G R
            """, limit: 100, limitType: limitType);
        var lm = f.LM;
        var dragged = f.Piece(3, 3);
        var other = f.Piece(2, 3);

        f.Swap(3, 3, -1, 0);
        int limitBefore = lm.Limit;
        // Steps one frame at a time and samples the limit before each, so limitBefore ends as the
        // value just ahead of the step that counted the move. Changes in earlier steps, such as a
        // running clock on a timed level, thus stay out of the comparison.
        while (lm.moveID == 0)
        {
            limitBefore = lm.Limit;
            f.Host.Step();
        }

        Assert.Equal(1, lm.moveID);
        Assert.Equal(limitBefore + limitChange, lm.Limit);
        // Both references are read before Settle because the dragged one is cleared once the board
        // has come to rest, as the check below it shows.
        Assert.Same(dragged, lm.lastDraggedItem);
        Assert.Same(other, lm.lastSwitchedItem);
        Assert.Equal((2, 3), (dragged.square.col, dragged.square.row));
        Assert.Equal((3, 3), (other.square.col, other.square.row));
        f.Settle();
        Assert.Equal(1, lm.moveID);
        Assert.Null(lm.lastDraggedItem);
        f.Host.ThrowIfErrors();
    }

    /// <summary>
    /// The third case tells the two directions apart: the R dragged left from (2,2) completes a
    /// vertical line of four in column 1, yet the stripe is horizontal, because it follows the drag
    /// and not the line.
    /// </summary>
    [Theory]
    // The line of four is the dragged piece's; the stripe runs the way it was dragged.
    [InlineData("""
        Y B G P Y
        P G Y B G
        R R R G R
        """, "4,2", -1, 0, "3,2", ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData("""
        Y B G P
        P G R Y
        R R G R
        """, "2,1", 0, 1, "2,2", ItemsTypes.VERTICAL_STRIPPED)]
    [InlineData("""
        Y R B P
        P R Y G
        B G R Y
        G R P B
        """, "2,2", -1, 0, "1,2", ItemsTypes.HORIZONTAL_STRIPPED)]
    // Here the other piece makes the line, so it takes the pending stripe and counts as the moved piece.
    [InlineData("""
        Y B G P
        P G R Y
        R R G R
        """, "2,2", 0, -1, "2,2", ItemsTypes.VERTICAL_STRIPPED)]
    public void A_line_of_four_leaves_a_stripe_along_the_swap(string board, string from, int dCol, int dRow, string at, ItemsTypes kind)
    {
        var f = BoardFixture.Build(board);
        var (col, row) = FlowKit.Cell(from);
        var target = FlowKit.Cell(at);

        f.Swap(col, row, dCol, dRow);
        f.RunUntilMove(1);
        // Read as soon as the move is counted, while the piece still stands in the line and its
        // new kind is only pending in NextType. After Settle the kind has moved to currentType and
        // the piece may lie lower.
        var marked = f.LM.lastDraggedItem!;
        Assert.Equal(target, (marked.square.col, marked.square.row));
        Assert.Equal(kind, marked.NextType);

        f.Settle();
        // It may have fallen since; it is the one special piece on the board.
        var special = Assert.Single(f.Pieces().Values, p => p.currentType != ItemsTypes.NONE);
        Assert.Equal(kind, special.currentType);
        // Colour 0 is the R of the pictures; the stripe keeps the colour of its line.
        Assert.Equal(0, special.color);
        f.Host.ThrowIfErrors();
    }

    /// <summary>
    /// The destroyed pictures show the board after the swap. For striped and package, the package
    /// dragged over lands on (4,3), so its block covers columns 3 to 5 and rows 2 to 4, and those
    /// three columns and three rows go. Two packages reach two cells from (4,3): columns 2 to 6 and
    /// rows 1 to 5, 25 cells.
    /// </summary>
    [Theory]
    [InlineData("colour bomb and plain piece: that colour goes", "2,2", 1, 0, """
        R Y G B P
        G B P R Y
        P R @ G B
        Y G B P R
        B B R Y G
        """, """
        . . x . .
        x . . . .
        . . x x .
        . x . . .
        . . . . x
        """)]
    [InlineData("two striped pieces: row and column through the target", "1,1", 1, 0, """
        R Y G B P
        G B- P| R Y
        P R Y G B
        Y G B P R
        B B R Y G
        """, """
        . . x . .
        x x x x x
        . . x . .
        . . x . .
        . . x . .
        """)]
    [InlineData("striped and package: the package's block turns striped and fires", "4,3", -1, 0, """
        R Y G B P R Y
        G B P R Y G B
        P R Y G B P R
        Y G B P* R| Y G
        B P R Y G B P
        R Y G B P R Y
        G G P R Y G B
        """, """
        . . . x x x .
        . . . x x x .
        x x x x x x x
        x x x x x x x
        x x x x x x x
        . . . x x x .
        . . . x x x .
        """)]
    [InlineData("two packages: everything within two cells of the second", "4,3", -1, 0, """
        R Y G B P R Y
        G B P R Y G B
        P R Y G B P R
        Y G B P* R* Y G
        B P R Y G B P
        R Y G B P R Y
        G G P R Y G B
        """, """
        . . . . . . .
        . . x x x x x
        . . x x x x x
        . . x x x x x
        . . x x x x x
        . . x x x x x
        . . . . . . .
        """)]
    // A colour bomb in the second package's block is not hit, but the block around it goes all the same.
    [InlineData("two packages: a colour bomb's cell centres a block too", "4,3", -1, 0, """
        R Y G B P R Y
        G B P R Y G B
        P R Y G B P R
        Y G B P* R* Y G
        B P R Y G @ P
        R Y G B P R Y
        G G P R Y G B
        """, """
        . . . . . . .
        . . x x x x x
        . . x x x x x
        . . x x x x x
        . . x x x . x
        . . x x x x x
        . . . . . . .
        """)]
    public void A_special_pair_goes_off_without_a_line(string why, string from, int dCol, int dRow, string board, string destroyed)
    {
        _ = why;
        var f = BoardFixture.Build(board);
        var (col, row) = FlowKit.Cell(from);
        var before = f.Pieces();
        // Where each piece stands once the swap is made.
        var after = new Dictionary<(int, int), Item>(before)
        {
            // Index initialisers overwrite the copied entries instead of adding to them, so the
            // two cells exchange their pieces while "before" stays as it was.
            [(col + dCol, row + dRow)] = before[(col, row)],
            [(col, row)] = before[(col + dCol, row + dRow)],
        };

        f.Swap(col, row, dCol, dRow);
        f.RunUntilMove(1);

        var expected = FlowKit.Marked(destroyed);
        // Taken before Settle, so that matches made by falling pieces do not add to the result. In
        // the first case the bomb ends at (3,2) and the green at (2,2), and they go with the
        // greens at (2,0), (0,1), (1,3) and (4,4).
        var gone = after.Where(p => p.Value.Gone()).Select(p => p.Key).ToHashSet();
        Assert.Equal(expected.OrderBy(c => c), gone.OrderBy(c => c));
        f.Settle();
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData("G-", ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData("G*", ItemsTypes.PACKAGE)]
    public void A_colour_bomb_turns_its_partners_colour_into_the_partners_kind(string partner, ItemsTypes kind)
    {
        var f = BoardFixture.Build(Plain5.Replace("P R Y G B", $"P R @ {partner} B"));
        // The pieces are collected before the swap, so the same five greens, the partner included,
        // can be followed through their change. Colour 2 is the G of the pictures.
        var greens = f.Pieces().Values.Where(p => p.color == 2).ToList();
        var others = f.Pieces().Values.Where(p => p.color is not (2 or Item.BombColor)).ToList();
        var bomb = f.Piece(2, 2);

        f.Swap(2, 2, 1, 0);
        f.RunUntilMove(1);
        // The conversion is spread over several steps, so the test waits for it and looks in the
        // moment when the greens have changed but not yet gone off.
        f.Host.RunUntil(() => greens.All(g => Matches(g.currentType)), 5, "the greens converting");

        Assert.True(bomb.Gone());
        Assert.All(greens, g => Assert.False(g.Gone()));
        Assert.All(others, o => Assert.Equal(ItemsTypes.NONE, o.currentType));
        f.Settle();
        f.Host.ThrowIfErrors();

        // A striped partner may give stripes in either direction, so both kinds pass; a package
        // partner gives packages only.
        bool Matches(ItemsTypes t) => kind == ItemsTypes.PACKAGE
            ? t == ItemsTypes.PACKAGE
            : t is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED;
    }

    [Fact]
    public void Two_colour_bombs_sweep_the_whole_board_and_then_refill_it()
    {
        var f = BoardFixture.Build(Plain5.Replace("P R Y G B", "P R @ @ B"));
        var before = f.Pieces().Values.ToList();

        f.Swap(2, 2, 1, 0);
        f.RunUntilMove(1);
        // The sweep starts the one cascade when it ends; input must stay blocked all the way through.
        while (!Bot.BoardIsStill(f.LM))
        {
            // Checking after each step catches input that opens too early: as soon as a drag is
            // allowed again, none of the old pieces may be left.
            f.Host.Step();
            if (!f.LM.DragBlocked) Assert.All(before, p => Assert.True(p.Gone()));
        }

        Assert.All(before, p => Assert.True(p.Gone()));
        // 25 is the full five by five board, so no cell stays empty after the refill.
        Assert.Equal(25, f.Pieces().Count);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    // Either swap would make a line of three, but a caged piece cannot move.
    [InlineData("dragging the caged piece", 3, 2, -1, 0)]
    [InlineData("dragging onto the caged piece", 2, 2, 1, 0)]
    public void A_wire_cage_refuses_the_swap(string why, int col, int row, int dCol, int dRow)
    {
        _ = why;
        // With R and G exchanged at (2,2) and (3,2) the bottom row would read R R R G, so the cage
        // is what stops the swap.
        var f = BoardFixture.Build("""
            Y B G P
            P G R Y
            R R G R[w]
            """);
        var before = f.Pieces();

        f.Swap(col, row, dCol, dRow);
        // Runs a fixed second, so that a swap wrongly begun would have time to show.
        f.Host.RunFor(1);

        Assert.Equal(0, f.LM.moveID);
        Assert.Equal(before, f.Pieces());
        Assert.False(f.LM.DragBlocked);
        // The refused drag must also have ended; a piece still marked as dragged would go on
        // following the pointer.
        Assert.All(before.Values, p => Assert.False(p.dragThis));
        f.Host.ThrowIfErrors();
    }

    [Theory]
    // The delta is the press point minus the pointer, so the neighbour lies where the pointer went.
    [InlineData(0.08f, 0f, null)]
    [InlineData(0.15f, 0.15f, null)]
    [InlineData(0.5f, 0f, "0,1")]
    [InlineData(-0.5f, 0f, "2,1")]
    [InlineData(0f, 0.5f, "1,2")]
    [InlineData(0f, -0.5f, "1,0")]
    [InlineData(-0.3f, 0.2f, "2,1")]
    public void The_drag_picks_the_neighbour_in_its_main_direction(float dx, float dy, string? neighbour)
    {
        var f = BoardFixture.Build("""
            Y B G
            P G R
            B G B
            """);
        var piece = f.Piece(1, 1);
        // Marks the piece as held without a pointer press, so SwitchDirection can be given an
        // exact delta.
        piece.dragThis = true;

        piece.SwitchDirection(new Vector3(dx, dy, 0));

        if (neighbour == null)
        {
            // (0.08, 0) is shorter than the threshold of 0.1; (0.15, 0.15) is about 0.21 long but
            // has no main direction. Neither may pick a neighbour or block input.
            Assert.False(f.LM.DragBlocked);
            Assert.Null(piece.neighborSquare);
            // Within the threshold the drag goes on; on an exact diagonal it ends.
            Assert.Equal(new Vector2(dx, dy).Length() <= 0.1f, piece.dragThis);
        }
        else
        {
            var (col, row) = FlowKit.Cell(neighbour);
            Assert.Same(f.Cell(col, row), piece.neighborSquare);
            Assert.True(f.LM.DragBlocked);
        }
        f.Settle();
        // No neighbour of the centre G gives a line when exchanged with it, so the swap is swung
        // back and not counted.
        Assert.Equal(0, f.LM.moveID);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_drag_off_the_board_ends_without_a_swap()
    {
        var f = BoardFixture.Build("""
            Y B G
            P G R
            B G B
            """);
        var piece = f.Piece(0, 1);
        piece.dragThis = true;

        // A positive x means that the pointer went left, and column 0 has no neighbour there.
        piece.SwitchDirection(new Vector3(0.5f, 0, 0));

        Assert.False(piece.dragThis);
        Assert.False(f.LM.DragBlocked);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void Input_is_refused_while_pieces_swap_and_fall()
    {
        var f = BoardFixture.Build("""
            R R G R P
            B P Y G B
            Y G B P Y
            B Y R R P
            Y B P G R
            """);
        var lm = f.LM;

        // The R moves left and makes R R R in the top row, which starts a counted move.
        f.Swap(3, 0, -1, 0);
        Assert.Equal(0, lm.moveID);
        // Still swapping: this one would make a line in the bottom rows.
        f.Swap(4, 4, 0, -1);
        f.RunUntilMove(1);
        // Counting the move does not open input: the pieces still have to be destroyed and fall.
        Assert.True(lm.DragBlocked);
        f.Swap(4, 4, 0, -1);
        f.Settle();

        Assert.Equal(1, lm.moveID);
        Assert.Equal(29, lm.Limit);
        // Row 4, column 4 still holds its R, so neither attempt to drag it up to (4,3), where it
        // would complete R R R, was carried out or kept for later.
        Assert.Equal("R", f.Render().Split('\n')[4].Split(' ')[4]);
        f.Host.ThrowIfErrors();
    }
}
