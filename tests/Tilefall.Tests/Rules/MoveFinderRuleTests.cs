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
}
