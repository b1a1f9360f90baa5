using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class HintTests
{
    [Theory]
    // A red move in the last column is found before a yellow one in the first: colours come first.
    [InlineData("""
        R Y G B P
        Y B P R Y
        P Y Y G B
        Y G B P R
        B P R R G
        """, "4,3", 0, -1, "4,3 3,4 2,4")]
    // Two red moves: the one in column 1 wins over the one in an earlier row of column 3.
    [InlineData("""
        R Y G R P
        G B P R R
        P R Y G R
        Y G R R Y
        B P R Y G
        """, "1,2", 0, -1, "1,2 2,3 3,3")]
    // The piece in the last row moves up under the two above the target.
    [InlineData("""
        B Y G B P
        R B P R Y
        R R Y G B
        Y G B P R
        R P R Y G
        """, "0,4", 0, 1, "0,4 0,2 0,1")]
    // Only the gap pattern holds: red above, below and left of a yellow; the left one moves right.
    [InlineData("""
        R Y G B P
        G B R G Y
        P R Y G B
        Y G R P R
        B P B Y G
        """, "1,2", 1, 0, "2,3 2,1 1,2")]
    public void The_hint_shows_the_first_move_in_colour_column_row_order(string board, string mover, float dx, float dy, string items)
    {
        var f = BoardFixture.Build(board);
        var ai = AI.THIS!;
        var (col, row) = FlowKit.Cell(mover);
        var m = f.Piece(col, row);

        f.Host.RunUntil(() => ai.tipItem == m && m.anim!.IsInState("tip"), 5, "the hint nodding at the expected piece");

        Assert.Equal(new Vector2(dx, dy), ai.vDirection);
        Assert.Equal(items, string.Join(" ", ai.nextMoveItems!.Select(i => $"{i.square.col},{i.square.row}")));
        Assert.All(ai.nextMoveItems!, i => Assert.True(i.anim!.IsInState("tip")));
        Assert.Equal(GameState.Playing, f.LM.gameStatus);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void After_a_move_one_hint_at_a_time_keeps_coming_back()
    {
        var f = BoardFixture.Build("""
            R Y G B P
            Y B P R Y
            P Y Y G B
            Y G B P R
            B P R R G
            """);
        var ai = AI.THIS!;
        // A cascade leaves several searches running, each of which finds the same move.
        f.Swap(4, 3, 0, 1);
        f.Settle();

        int nods = 0, mostAtOnce = 0;
        bool was = false;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            f.Host.Step();
            mostAtOnce = Math.Max(mostAtOnce, ai.corCount);
            bool now = f.LM.GetLiveItems().Any(p => p.anim!.IsInState("tip"));
            if (now && !was) nods++;
            was = now;
        }

        Assert.Equal(1, mostAtOnce);
        Assert.True(nods >= 2, $"the hint showed {nods} times");
        Assert.All(ai.nextMoveItems!, p => Assert.Same(p, p.square.item));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_move_once_found_stays_as_it_was_found_for_whoever_holds_it()
    {
        var f = BoardFixture.Build("""
            R Y G B P
            Y B P R Y
            P Y Y G B
            Y G B P R
            B P R R G
            """);
        var ai = AI.THIS!;
        f.Host.RunUntil(() => ai.nextMoveItems is { Count: > 0 }, 5, "a first move found");
        // The lesson keeps the list it was given; later searches, at rest or after a move, must leave it alone.
        var held = ai.nextMoveItems!;
        var pieces = held.ToList();
        f.Host.RunFor(5f);
        Assert.Equal(pieces, held);
        f.Swap(4, 3, 0, 1);
        f.Settle();
        f.Host.RunUntil(() => ai.nextMoveItems is { Count: > 0 } now && !now.SequenceEqual(pieces), 5, "another move found");
        Assert.Equal(pieces, held);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    // Nothing to swap.
    [InlineData("""
        R- Y G B P*
        G B P R Y
        P R Y G B
        Y G B P R
        B P R Y %1
        """)]
    // The blue at 2,3 could drop into the bottom row, but it is caged.
    [InlineData("""
        R- Y G B P*
        G B P R Y
        P R Y G B
        Y G B[w] P R
        B B R Y %1
        """)]
    // The same blue is free, but the piece it has to change places with is caged.
    [InlineData("""
        R- Y G B P*
        G B P R Y
        P R Y G B
        Y G B P R
        B B R[w] Y %1
        """)]
    // Red on all four sides of a yellow: the gap pattern wants exactly three, so this move is not seen.
    [InlineData("""
        R- Y G B P*
        G B R G Y
        P R Y R B
        Y G R P Y
        B P B Y %1
        """)]
    public void A_board_without_a_move_is_announced_and_refilled_without_lines(string board)
    {
        var f = BoardFixture.Build(board);
        var lm = f.LM;
        var before = f.Pieces();
        var kept = before.Where(p => p.Value.currentType != ItemsTypes.NONE).ToList();
        var label = lm.Level!.transform.Find("Canvas/NoMoreMatches")!.gameObject;

        f.Host.RunUntil(() => lm.gameStatus == GameState.RegenLevel, 5, "the no-move announcement");
        Assert.True(label.activeSelf);
        f.Host.RunUntil(() => lm.gameStatus == GameState.Playing, 5, "the board being refilled");

        var after = f.Pieces();
        Assert.Equal(lm.squaresArray.Count(s => s!.CanGoInto()), after.Count);
        foreach (var (cell, item) in kept) Assert.Same(item, after[cell]);
        Assert.All(before.Values.Where(p => p.currentType == ItemsTypes.NONE), p => Assert.DoesNotContain(p, after.Values));
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        Assert.False(lm.DragBlocked);
        f.Host.ThrowIfErrors();
    }
}
