using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class SwapRuleTests
{
    [Fact]
    public void A_plain_piece_dragged_onto_an_ingredient_into_a_line_of_three_is_a_move()
    {
        // The red makes a row of exactly three where the ingredient stood; the ingredient makes nothing.
        var f = BoardFixture.Build("""
            Y B G  P Y
            G R %1 R R
            P Y B  G B
            """, mode: Target.INGREDIENT, goals: "INGREDIENT count=5 icon=ingredient_1", collectItems: "1");
        var ingredient = f.Piece(2, 1);

        f.Swap(1, 1, 1, 0);
        f.Settle();

        Assert.Equal(1, f.LM.moveID);
        Assert.Equal((1, 1), (ingredient.square.col, ingredient.square.row));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void When_the_other_piece_makes_the_four_it_alone_gets_the_stripe_though_the_dragged_one_makes_three()
    {
        // Red dragged right: a column of three reds at 2; the green it displaces makes a column of four at 1.
        var f = BoardFixture.Build("""
            Y G R B P
            B R G Y P
            P G R P Y
            Y G B Y B
            """);
        var dragged = f.Piece(1, 1);
        var other = f.Piece(2, 1);

        f.Swap(1, 1, 1, 0);
        f.RunUntilMove(1);

        Assert.Equal(ItemsTypes.NONE, dragged.NextType);
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPPED, other.NextType);
        Assert.Same(other, f.LM.lastDraggedItem);
        f.Settle();
        f.Host.ThrowIfErrors();
    }
}
