using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

/// <summary>Which pieces a boost changes, and into what.</summary>
public class BoostKindRuleTests
{
    /// <summary>No line, one possible move (on the bottom row); three pairs at the right edge, one a row.</summary>
    const string Board = """
        R G B Y P
        G B Y R R
        B Y P G G
        Y P R B B
        R P G P P
        """;

    [Theory]
    [InlineData(BoostType.Packages, 5, new[] { ItemsTypes.PACKAGE })]
    [InlineData(BoostType.Stripes, 5, new[] { ItemsTypes.VERTICAL_STRIPPED, ItemsTypes.HORIZONTAL_STRIPPED })]
    [InlineData(BoostType.Colorful_bomb, 1, new[] { ItemsTypes.BOMB })]
    public void A_pre_level_boost_makes_pieces_of_its_own_kind(BoostType boost, int count, ItemsTypes[] kinds)
    {
        var f = BoardFixture.Build(Board);
        var lm = f.LM;
        switch (boost)
        {
            case BoostType.Packages: lm.BoostPackage = count; break;
            case BoostType.Stripes: lm.BoostStriped = count; break;
            default: lm.BoostColorfullBomb = count; break;
        }

        lm.SetPreBoosts();
        f.Host.RunUntil(() => f.Pieces().Values.All(p => p.NextType == ItemsTypes.NONE), 5, "the pieces taking their kind");

        var made = f.Pieces().Values.Where(p => p.currentType != ItemsTypes.NONE).Select(p => p.currentType).ToList();
        Assert.Equal(count, made.Count);
        Assert.All(made, kind => Assert.Contains(kind, kinds));
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_colour_change_recolours_the_rows_above_and_below_the_tapped_piece_too()
    {
        // The middle 3 x 3 block: each row ends in a piece whose right neighbour has its colour, so a new colour
        // for it is a different one.
        var f = BoardFixture.Build(Board);
        StoredKeys.Boost(BoostType.Random_color).Set(1);
        f.Host.Step();
        f.Host.Click("Level/Canvas/Boosts/" + BoostType.Random_color);
        var ends = Enumerable.Range(1, 3).Select(row => (piece: f.Piece(3, row), colour: f.Piece(3, row).color)).ToList();
        var outside = f.Pieces().Where(p => p.Key.col is 0 or 4 || p.Key.row is 0 or 4).Select(p => (piece: p.Value, colour: p.Value.color)).ToList();

        var at = f.Host.WorldToScreen(f.Cell(2, 2).transform.position);
        f.Host.Press(at);
        f.Host.Release(at);
        f.Host.RunUntil(() => f.Host.World.FindObjectsOfType<BoostAnimation>().Count == 0, 5, "the colour change acting");

        Assert.All(ends, e => Assert.NotEqual(e.colour, e.piece.color));
        Assert.All(outside, o => Assert.Equal(o.colour, o.piece.color));
        f.Settle();
        f.Host.ThrowIfErrors();
    }
}
