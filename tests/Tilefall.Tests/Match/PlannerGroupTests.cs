namespace Tilefall.Tests.Match;

/// <summary>The group analysis on plain boards: the groups, what each earns, which cell gets it and the draws it takes.</summary>
public class PlannerGroupTests
{
    /// <summary>Hands out the given numbers in turn and writes down each draw asked for.</summary>
    sealed class ScriptedRandom : IPlanRandom
    {
        readonly Queue<int> _answers;
        public readonly List<string> Draws = new();
        public ScriptedRandom(params int[] answers) => _answers = new Queue<int>(answers);

        public int Range(int min, int max)
        {
            Draws.Add($"{min}..{max}");
            int answer = _answers.Count > 0 ? _answers.Dequeue() : min;
            Assert.InRange(answer, min, max - 1);
            return answer;
        }
    }

    static string Describe(List<Group> groups) => string.Join(" | ", groups.Select(g =>
        $"h{g.HCount} v{g.VCount} {g.Earned}{(g.Marked is { } m ? " @" + m : "")}: {string.Join(' ', g.Cells)}"));

    [Theory]
    [InlineData("", "R R R\nG B G", "h3 v1 NONE: 0,0 1,0 2,0", "")]
    [InlineData("2", "R G\nR B\nR G\nR B\nR G", "h1 v5 BOMB @0,2: 0,0 0,1 0,2 0,3 0,4", "0..5")]
    [InlineData("1", "R R R R R R\nG B G B G B", "h6 v1 BOMB @1,0: 0,0 1,0 2,0 3,0 4,0 5,0", "0..6")]
    // No swap: the stripe's way is drawn before the piece.
    [InlineData("1 2", "B B B B\nG R G R", "h4 v1 VERTICAL_STRIPPED @2,0: 0,0 1,0 2,0 3,0", "0..2 0..4")]
    // L, T and cross: one merged group, the row's cells then the column's, the shared cell twice.
    [InlineData("", "R R R\nR G B\nR B G", "h3 v3 PACKAGE @0,0: 0,0 1,0 2,0 0,0 0,1 0,2", "0..6")]
    [InlineData("", "R R R\nG R G\nB R B", "h3 v3 PACKAGE @0,0: 0,0 1,0 2,0 1,0 1,1 1,2", "0..6")]
    [InlineData("3", "G R G\nR R R\nG R G", "h3 v3 PACKAGE @1,0: 0,1 1,1 2,1 1,0 1,1 1,2", "0..6")]
    [InlineData("", "R R R R R\nG B R G B\nB G R B G", "h5 v3 BOMB @0,0: 0,0 1,0 2,0 3,0 4,0 2,0 2,1 2,2", "0..8")]
    // A column of two under the row's end neither merges nor counts; two plain lines keep the scan's order.
    [InlineData("", "R R R\nG B R\nB G B", "h3 v1 NONE: 0,0 1,0 2,0", "")]
    [InlineData("", "R R R G\nG B G B\nB B B G", "h3 v1 NONE: 0,0 1,0 2,0 | h3 v1 NONE: 0,2 1,2 2,2", "")]
    // A row crossed at both ends: the right column merges again into the group the left one made; merged groups come first.
    [InlineData("0 8", "R R R R R\nR G B G R\nR B G B R\nG Y P Y G",
        "h5 v3 BOMB @0,0: 0,0 1,0 2,0 3,0 4,0 0,0 0,1 0,2 | h5 v5 BOMB @0,0: 4,0 4,1 4,2 0,0 1,0 2,0 3,0 4,0 0,0 0,1 0,2",
        "0..8 0..11")]
    // A colour bomb or an ingredient ends a chain; the piece after it starts a new one.
    [InlineData("", "R R @ R R\nG B G B G", "", "")]
    [InlineData("", "%1 %1 %1\nG B G", "", "")]
    [InlineData("", "R- R* R|\nG B G", "h3 v1 NONE: 0,0 1,0 2,0", "")]
    public void Groups_merge_earn_their_kind_and_draw_in_order(string answers, string board, string expected, string draws)
    {
        var b = BoardModel.Parse(board);
        var before = b.ToString();
        var random = new ScriptedRandom(answers.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray());
        Assert.Equal(expected, Describe(GroupAnalysis.Of(b, random)));
        Assert.Equal(draws, string.Join(' ', random.Draws));
        Assert.Equal(before, b.ToString());
    }

    [Theory]
    // The dragged piece, in the group and of the drawn piece's colour, is marked; its swap gives the stripe's way.
    [InlineData("R R R R\nG B G B", 2, 0, 1f, 0f, null, true, true, "HORIZONTAL_STRIPPED @2,0", "0..4")]
    [InlineData("R R R R\nG B G B", 2, 0, 0f, 1f, null, true, true, "VERTICAL_STRIPPED @2,0", "0..4")]
    [InlineData("R R R R\nG B G B", 2, 0, 0f, 0f, null, true, true, "VERTICAL_STRIPPED @2,0", "0..4")]
    // The dragged piece has another colour: the switched piece is marked when it is in the group.
    [InlineData("R R R R\nG B G B", 2, 1, 0f, 1f, "2,0", true, true, "VERTICAL_STRIPPED @2,0", "0..4")]
    [InlineData("R R R R\nG B G B", 2, 1, 0f, 1f, "2,0", true, false, "VERTICAL_STRIPPED @3,0", "0..4")]
    // A moved piece not in the group, or gone from its cell, leaves the drawn one marked.
    [InlineData("R R R R\nG B G B\nR B R B", 0, 2, 1f, 0f, null, true, true, "HORIZONTAL_STRIPPED @3,0", "0..4")]
    [InlineData("R R R R\nG B G B", 2, 0, 1f, 0f, null, false, true, "HORIZONTAL_STRIPPED @3,0", "0..4")]
    public void The_moved_piece_takes_the_special_from_the_drawn_one(string board, int col, int row, float dx, float dy,
        string? switched, bool draggedStands, bool switchedStands, string expected, string draws)
    {
        var b = BoardModel.Parse(board);
        b.At(col, row).Piece.MoveX = dx;
        b.At(col, row).Piece.MoveY = dy;
        Cell? other = switched == null ? null : new Cell(int.Parse(switched[..1]), int.Parse(switched[2..]));
        b.SetSwap(new Cell(col, row), other);
        b.DraggedStands = draggedStands;
        b.SwitchedStands = switchedStands;
        var random = new ScriptedRandom(3);
        var group = Assert.Single(GroupAnalysis.Of(b, random));
        Assert.Equal(expected, $"{group.Earned} @{group.Marked}");
        Assert.Equal(draws, string.Join(' ', random.Draws));
    }
}
