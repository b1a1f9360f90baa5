using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class BoostRuleTests
{
    [Theory]
    // The bomb spares colour bombs and ingredients; the colour change spares only colour bombs.
    [InlineData(BoostType.Bomb, "%1", false)]
    [InlineData(BoostType.Random_color, "@", false)]
    [InlineData(BoostType.Random_color, "%1", true)]
    public void A_tap_with_an_armed_boost_acts_on_every_piece_but_those_it_spares(BoostType boost, string piece, bool acts)
    {
        var f = BoardFixture.Build($"""
            R G B   Y P
            G B {piece} P R
            B Y P   R G
            R R P   R B
            """, mode: Target.INGREDIENT, goals: "INGREDIENT count=5 icon=ingredient_1", collectItems: "1");
        StoredKeys.Boost(boost).Set(2);
        f.Host.Step();
        f.Host.Click("Level/Canvas/Boosts/" + boost);
        Assert.Equal(boost, f.LM.ActivatedBoost.type);
        var tapped = f.Piece(2, 1);

        var p = f.Host.WorldToScreen(f.Cell(2, 1).transform.position);
        f.Host.Press(p);
        f.Host.Release(p);
        f.Settle();

        Assert.Equal(acts ? BoostType.None : boost, f.LM.ActivatedBoost.type);
        Assert.Equal(acts ? 1 : 2, StoredKeys.Boost(boost).Get());
        Assert.False(tapped.Gone());
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_piece_the_bomb_boost_destroys_scores_nothing()
    {
        var f = BoardFixture.Build("""
            R G B Y P
            G B Y P R
            B Y P R G
            R R P R B
            """);
        StoredKeys.Boost(BoostType.Bomb).Set(2);
        f.Host.Step();
        f.Host.Click("Level/Canvas/Boosts/" + BoostType.Bomb);
        var target = f.Piece(2, 1);

        var p = f.Host.WorldToScreen(f.Cell(2, 1).transform.position);
        f.Host.Press(p);
        f.Host.Release(p);
        f.Host.RunUntil(() => target.Gone(), 5, "the bomb effect to destroy its piece");

        Assert.Equal(0, LevelManager.Score);
        f.Settle();
        f.Host.ThrowIfErrors();
    }
}
