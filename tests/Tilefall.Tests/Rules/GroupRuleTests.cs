using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class GroupRuleTests
{
    [Fact]
    public void The_switched_piece_takes_the_special_whatever_the_random_draw()
    {
        // Green dragged down from (2,0) swaps with the red that completes the row of four.
        var f = BoardFixture.Build("""
            R R R R
            G B G B
            """);
        var switched = f.Piece(2, 0);
        var dragged = f.Piece(2, 1);
        dragged.moveDirection = new Vector2(0, 1);
        var lm = f.LM;

        // Each analysis draws a random piece of the group anew; the switched piece must win every time.
        for (int round = 0; round < 8; round++)
        {
            lm.lastDraggedItem = dragged;
            lm.lastSwitchedItem = switched;
            lm.combineManager.GetCombine();
            var marked = lm.GetItems().Where(i => i != null && i.NextType != ItemsTypes.NONE).ToList();
            Assert.Equal(new[] { switched }, marked);
            Assert.Equal(ItemsTypes.VERTICAL_STRIPPED, switched.NextType);
            switched.NextType = ItemsTypes.NONE;
        }
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_moved_piece_of_the_groups_colour_gets_the_special_whatever_the_random_pick(int seed)
    {
        // The green is dragged up; the red it changes places with completes a corner of 3 + 3 at 2,1.
        // The package goes to that red, which then falls to the bottom of its emptied column.
        var f = BoardFixture.Build("""
            Y B R P
            R R G Y
            B Y R B
            G P R Y
            """, seed: seed);
        var switched = f.Piece(2, 0);
        Item? marked = null;

        f.Swap(2, 1, 0, -1);
        f.Host.RunUntil(() =>
        {
            marked ??= f.LM.GetLiveItems().FirstOrDefault(i => i.NextType == ItemsTypes.PACKAGE);
            return Bot.BoardIsStill(f.LM);
        }, 10, "the move's cascade");

        Assert.Same(switched, marked);
        Assert.Equal(ItemsTypes.PACKAGE, f.Piece(2, 3).currentType);
        Assert.Equal(0, f.Piece(2, 3).color);
    }
}
