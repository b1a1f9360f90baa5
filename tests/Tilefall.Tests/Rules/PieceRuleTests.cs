using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class PieceRuleTests
{
    static HashSet<int> ColoursDrawn(Item piece, int draws = 200)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < draws; i++)
        {
            piece.GenColor();
            seen.Add(piece.color);
        }
        return seen;
    }

    [Theory]
    // The piece at 2,1 has red on its left, yellow on its right and blue above: blue stays allowed.
    [InlineData("G", new[] { 3, 4 })]
    // A caged piece below cannot move away, so its colour is no reason to avoid it.
    [InlineData("G[w]", new[] { 2, 3, 4 })]
    [InlineData(".", new[] { 2, 3, 4 })]
    public void A_new_colour_avoids_the_piece_below_unless_it_is_caged(string below, int[] expected)
    {
        var f = BoardFixture.Build($"""
            Y P B R G
            Y R P Y P
            B G {below} B R
            """, colorLimit: 5);
        f.LM.DragBlocked = true;

        Assert.Equal(expected.ToHashSet(), ColoursDrawn(f.Piece(2, 1)));
    }

    [Theory]
    // (moves left, ingredient goals, share of new pieces that become ingredients)
    [InlineData(2, 1, 0.5)]
    [InlineData(5, 1, 0.2)]
    [InlineData(10, 1, 0.1)]
    // Each goal draws on its own.
    [InlineData(4, 2, 1 - 0.75 * 0.75)]
    public void A_new_piece_becomes_an_ingredient_with_chance_one_in_the_moves_left_per_goal(int limit, int goals, double share)
    {
        var list = string.Join('\n', Enumerable.Range(1, goals).Select(g => $"INGREDIENT count=100000 icon=ingredient_{g}"));
        // Four rows: the piece on top stands three above its exit, where an ingredient may start.
        var f = BoardFixture.Build("R Y G\nB P R\nG B Y\nY R B", limit: limit, mode: Target.INGREDIENT, goals: list);
        f.LM.DragBlocked = true;
        var piece = f.Piece(1, 0);
        const int draws = 3000;

        int ingredients = 0;
        for (int i = 0; i < draws; i++)
        {
            piece.currentType = piece.debugType = ItemsTypes.NONE;
            piece.GenColor();
            if (piece.currentType == ItemsTypes.INGREDIENT) ingredients++;
        }

        Assert.InRange(ingredients / (double)draws, share - 0.04, share + 0.04);
    }

    [Theory]
    [InlineData(LIMIT.TIME, 15, 60)]
    [InlineData(LIMIT.MOVES, 0, 0)]
    public void About_one_new_piece_in_28_carries_five_seconds_and_only_on_a_timed_level(LIMIT limitType, int least, int most)
    {
        var f = BoardFixture.Build("R Y G B P\nB P R Y G\nG B Y P R\nY R B G Y\nP G R B P", limit: 300, limitType: limitType);
        var lm = f.LM;
        lm.DragBlocked = true;
        int marked = 0;

        // 40 refills of the 25 cells: a thousand new pieces, each choosing at its start-up.
        for (int round = 0; round < 40; round++)
        {
            var created = new List<Item>();
            foreach (var square in lm.squaresArray)
            {
                if (square!.item != null) EngineObject.DestroyImmediate(square.item.gameObject);
                square.item = null;
                created.Add(square.GenItem(false)!);
            }
            f.Host.Step();
            marked += created.Count(p => p.transform.Find("5sec") != null);
        }

        Assert.InRange(marked, least, most);
    }
}
