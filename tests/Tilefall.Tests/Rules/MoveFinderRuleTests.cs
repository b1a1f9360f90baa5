using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class MoveFinderRuleTests
{
    [Fact]
    public void A_gap_move_whose_odd_piece_is_caged_is_passed_over_for_the_next_move()
    {
        // Red comes first: reds above, below and right of the purple at 1,1, but the right one is caged.
        // The next move is yellow: the yellow at 2,2 goes right between the yellows above and below 3,2.
        var f = BoardFixture.Build("""
            Y R B    G P
            G P R[w] Y B
            B R Y    B G
            P G B    Y B
            """);
        var ai = AI.THIS!;
        var caged = f.Piece(2, 1);
        var mover = f.Piece(2, 2);

        f.Host.RunUntil(() => ai.tipItem == mover && mover.anim!.IsInState("tip") || ai.tipItem == caged, 5, "a hint");

        Assert.Same(mover, ai.tipItem);
        Assert.Equal("3,3 3,1 2,2", string.Join(" ", ai.nextMoveItems!.Select(i => $"{i.square.col},{i.square.row}")));
        Assert.Equal(GameState.Playing, f.LM.gameStatus);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void After_a_swap_that_is_taken_back_the_hint_comes_again()
    {
        // One move, the blue at 2,3 down; the red and yellow at the top left swapped make nothing.
        var f = BoardFixture.Build("""
            R Y G B P
            G B P R Y
            P R Y G B
            Y G B P R
            B B R Y G
            """);
        bool Nodding() => f.LM.GetLiveItems().Any(p => p.anim!.IsInState("tip"));
        f.Host.RunUntil(Nodding, 5, "the first hint");
        f.Host.RunUntil(() => !Nodding(), 5, "the first hint to end");
        f.Host.RunUntil(Nodding, 5, "the second hint");

        // The swap straddles the moment the search started after that hint wakes up, so that search gives up.
        f.Host.RunFor(0.75f);
        f.Swap(0, 0, 1, 0);
        f.Host.RunUntil(() => !f.LM.DragBlocked, 3, "the swap to be taken back");
        Assert.Equal(0, f.LM.moveID);

        f.Host.RunUntil(() => !Nodding(), 5, "no hint showing");
        f.Host.RunUntil(Nodding, 5, "a hint after the swap was taken back");
        f.Host.ThrowIfErrors();
    }
}
