using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class NewColourRuleTests
{
    [Theory]
    // The piece at 2,1 has red on its left and green below; the yellow on its right is avoided too...
    [InlineData("Y", new[] { 3, 4 })]
    // ...unless it is caged: a piece that cannot leave its cell is no reason to avoid its colour.
    [InlineData("Y[w]", new[] { 1, 3, 4 })]
    public void A_new_colour_avoids_the_piece_on_the_right_unless_it_is_caged(string right, int[] expected)
    {
        var f = BoardFixture.Build($"""
            B P B R    G
            P R P {right} P
            B P G B    R
            """, colorLimit: 5);
        f.LM.DragBlocked = true;
        var piece = f.Piece(2, 1);

        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            piece.GenColor();
            seen.Add(piece.color);
        }

        Assert.Equal(expected.ToHashSet(), seen);
        f.Host.ThrowIfErrors();
    }
}
