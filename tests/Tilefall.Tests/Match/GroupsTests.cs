/*
 * Checks how matched lines are merged into groups, which special kind each group earns, and which
 * piece is marked to become it. Each test builds a board from text, sets the last dragged piece
 * (and sometimes the switched one), then calls GetCombine. That call leaves its outcome in two
 * places: the groups in combineManager.combines, which Describe prints, and NextType on the chosen
 * pieces, which Marked collects. The swap fields must be set before GetCombine, because they
 * decide the marked piece and the direction of a stripe.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;
using static Tilefall.Tests.Match.DetectionTests;

namespace Tilefall.Tests.Match;

public class GroupsTests
{
    /// <summary>Each final group as "hH vV KIND: cells" (cells with repeats, in board order).</summary>
    static string Describe(CombineManager cm) =>
        string.Join(" | ", cm.combines.Select(c => $"h{c.hCount} v{c.vCount} {c.nextType}: {Cells(c.items)}"));

    static List<Item> Marked(BoardFixture f) =>
        f.LM.GetItems().Where(i => i != null && i.NextType != ItemsTypes.NONE).Select(i => i!).ToList();

    /// <summary>
    /// The counts pick the kind: five or more in one direction gives BOMB even when another line
    /// crosses it (h5 v3), while a crossing with no line that long gives PACKAGE (h4 v3). A plain
    /// line of four is left out, because without a swap its stripe is random and no fixed text
    /// could match it.
    /// </summary>
    [Theory]
    [InlineData("R R R\nG B G", "h3 v1 NONE: 0,0 1,0 2,0")]
    [InlineData("R R R R R\nG B G B G", "h5 v1 BOMB: 0,0 1,0 2,0 3,0 4,0")]
    [InlineData("R R R R R R\nG B G B G B", "h6 v1 BOMB: 0,0 1,0 2,0 3,0 4,0 5,0")]
    [InlineData("R G\nR B\nR G\nR B\nR G", "h1 v5 BOMB: 0,0 0,1 0,2 0,3 0,4")]
    // L, T and cross: one merged group listing the shared piece twice.
    [InlineData("R R R\nR G B\nR B G", "h3 v3 PACKAGE: 0,0 0,0 1,0 2,0 0,1 0,2")]
    [InlineData("R R R\nG R G\nB R B", "h3 v3 PACKAGE: 0,0 1,0 1,0 2,0 1,1 1,2")]
    [InlineData("G R G\nR R R\nG R G", "h3 v3 PACKAGE: 1,0 0,1 1,1 1,1 2,1 1,2")]
    [InlineData("B G R\nG B R\nR R R", "h3 v3 PACKAGE: 2,0 2,1 0,2 1,2 2,2 2,2")]
    [InlineData("R R R R\nG R G B\nB R B G", "h4 v3 PACKAGE: 0,0 1,0 1,0 2,0 3,0 1,1 1,2")]
    [InlineData("R R R R R\nG B R G B\nB G R B G", "h5 v3 BOMB: 0,0 1,0 2,0 2,0 3,0 4,0 2,1 2,2")]
    // A column of two under the row's end does not merge and is not returned.
    [InlineData("R R R\nG B R\nB G B", "h3 v1 NONE: 0,0 1,0 2,0")]
    [InlineData("R R R G\nG B G B\nB B B G", "h3 v1 NONE: 0,0 1,0 2,0 | h3 v1 NONE: 0,2 1,2 2,2")]
    // Row of five crossed by columns at both ends: the right column merges again into the first merged group.
    [InlineData("R R R R R\nR G B G R\nR B G B R",
        "h5 v3 BOMB: 0,0 0,0 1,0 2,0 3,0 4,0 0,1 0,2 | h5 v5 BOMB: 0,0 0,0 1,0 2,0 3,0 4,0 4,0 0,1 4,1 0,2 4,2")]
    // Colour bombs and ingredients never join; striped pieces and packages do.
    [InlineData("R R @ R R\nG B G B G", "")]
    [InlineData("%1 %1 %1\nG B G", "")]
    [InlineData("R- R* R|\nG B G", "h3 v1 NONE: 0,0 1,0 2,0")]
    public void Groups_merge_and_earn_their_kind(string board, string expected)
    {
        var f = BoardFixture.Build(board);
        f.LM.lastDraggedItem = null;
        var result = f.LM.combineManager.GetCombine();
        Assert.Equal(expected, Describe(f.LM.combineManager));
        // Compares the returned lists with the groups in order, so the expected text holds for the
        // return value as well.
        Assert.Equal(f.LM.combineManager.combines.Select(c => c.items), result);
        f.Host.ThrowIfErrors();
    }

    /// <summary>
    /// Only the axis of the swap counts, not its sign: 1 and -1 in x both give a horizontal stripe.
    /// A zero direction falls to vertical.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData(-1f, 0f, ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData(0f, 1f, ItemsTypes.VERTICAL_STRIPPED)]
    [InlineData(0f, 0f, ItemsTypes.VERTICAL_STRIPPED)]
    public void Four_in_a_line_stripes_the_dragged_piece_along_the_swap(float dx, float dy, ItemsTypes expected)
    {
        var f = BoardFixture.Build("R R R R\nG B G B");
        var dragged = f.Piece(2, 0);
        dragged.moveDirection = new Vector2(dx, dy);
        f.LM.lastDraggedItem = dragged;
        f.LM.lastSwitchedItem = f.Piece(2, 1);
        f.LM.combineManager.GetCombine();
        // Comparing the whole list also proves that no other piece of the row was marked.
        Assert.Equal(new[] { dragged }, Marked(f));
        Assert.Equal(expected, dragged.NextType);
    }

    [Fact]
    public void The_switched_piece_is_marked_when_the_dragged_one_has_another_colour()
    {
        var f = BoardFixture.Build("R R G R\nG B R B");
        // G at (2,0) swapped down with R at (2,1): the row of four is made by the switched piece.
        var dragged = f.Piece(2, 0);
        // The swap is made by hand, so both links, the piece's square and the cell's item, have to
        // be exchanged together. Afterwards row 0 reads R R R R and row 1 reads G B G B.
        var switched = f.Piece(2, 1);
        (dragged.square, switched.square) = (switched.square, dragged.square);
        (f.Cell(2, 0).item, f.Cell(2, 1).item) = (switched, dragged);
        dragged.moveDirection = new Vector2(0, 1);
        f.LM.lastDraggedItem = dragged;
        f.LM.lastSwitchedItem = switched;
        f.LM.combineManager.GetCombine();
        Assert.Equal(new[] { switched }, Marked(f));
        Assert.Equal(ItemsTypes.VERTICAL_STRIPPED, switched.NextType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Without_the_moved_piece_in_the_group_one_random_piece_is_marked(int seed)
    {
        var f = BoardFixture.Build("R R R R\nG B G B\nR B R B", seed: seed);
        f.LM.lastDraggedItem = f.Piece(0, 2); // same colour, not in the group
        // The direction still fixes the stripe although the dragged piece lies outside the group;
        // only the choice of piece is left to the seed.
        f.LM.lastDraggedItem.moveDirection = new Vector2(1, 0);
        var groups = f.LM.combineManager.GetCombine();
        var marked = Assert.Single(Marked(f));
        Assert.Contains(marked, groups[0]);
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPPED, marked.NextType);
    }

    [Fact]
    public void Without_a_swap_the_stripe_and_the_marked_piece_are_random()
    {
        var seen = new HashSet<ItemsTypes>();
        var places = new HashSet<int>();
        // One seed shows a single outcome, so results are gathered over twelve boards. The group
        // is always row 0, which makes the column enough to tell the marked pieces apart.
        for (int seed = 1; seed <= 12; seed++)
        {
            var f = BoardFixture.Build("B B B B\nG R G R", seed: seed);
            f.LM.lastDraggedItem = null;
            f.LM.combineManager.GetCombine();
            var marked = Assert.Single(Marked(f));
            seen.Add(marked.NextType);
            places.Add(marked.square.col);
        }
        Assert.Equal(new[] { ItemsTypes.VERTICAL_STRIPPED, ItemsTypes.HORIZONTAL_STRIPPED }.ToHashSet(), seen);
        Assert.True(places.Count > 1, "the marked piece should not always be the same one");
    }

    [Fact]
    public void A_dragged_piece_shared_by_both_merged_groups_is_the_one_bomb()
    {
        // Both merged groups contain (0,0) and both earn BOMB. Since each prefers the dragged
        // piece, they mark the same one instead of leaving two bombs.
        var f = BoardFixture.Build("R R R R R\nR G B G R\nR B G B R");
        var dragged = f.Piece(0, 0);
        f.LM.lastDraggedItem = dragged;
        f.LM.combineManager.GetCombine();
        Assert.Equal(2, f.LM.combineManager.combines.Count);
        Assert.Equal(new[] { dragged }, Marked(f));
        Assert.Equal(ItemsTypes.BOMB, dragged.NextType);
    }

    [Fact]
    public void A_line_of_three_marks_nothing()
    {
        var f = BoardFixture.Build("R R R\nG B G");
        // The dragged piece is in the line, yet a group of kind NONE gives it nothing to become.
        f.LM.lastDraggedItem = f.Piece(1, 0);
        f.LM.combineManager.GetCombine();
        Assert.Empty(Marked(f));
    }
}
