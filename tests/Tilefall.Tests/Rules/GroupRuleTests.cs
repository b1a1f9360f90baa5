using Tilefall.Engine;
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
}
