/*
 * These tests check in-level boosts by acting as the player does: Arm puts stock in the stored
 * keys and clicks a boost's button, Tap presses and releases on a cell, and the asserts read the
 * armed boost, the stock and the pieces. Arm must come before Tap, because the tap only applies
 * what LevelManager holds as ActivatedBoost. Effects play out over frames, so each test runs the
 * host until they finish before it judges the board.
 */
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class BoostRuleTests
{
    const string Plain = """
        R G B Y P
        G B Y P R
        B Y P R G
        R R P R B
        """;

    /// <summary>Puts two of the boost in stock and arms it through its button.</summary>
    static void Arm(BoardFixture f, BoostType boost)
    {
        // The stock is two, so a use shows as a drop to one and cannot be confused with an empty
        // stock.
        StoredKeys.Boost(boost).Set(2);
        f.Host.Step();
        f.Host.Click("Level/Canvas/Boosts/" + boost);
    }

    static void Tap(BoardFixture f, int col, int row)
    {
        var p = f.Host.WorldToScreen(f.Cell(col, row).transform.position);
        f.Host.Press(p);
        f.Host.Release(p);
    }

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
        Arm(f, boost);
        Assert.Equal(boost, f.LM.ActivatedBoost.type);
        var tapped = f.Piece(2, 1);

        Tap(f, 2, 1);
        f.Settle();

        // A tap that acts disarms the boost and takes one from the stock (2 to 1); a spared piece
        // leaves the boost armed and the stock at 2.
        Assert.Equal(acts ? BoostType.None : boost, f.LM.ActivatedBoost.type);
        Assert.Equal(acts ? 1 : 2, StoredKeys.Boost(boost).Get());
        Assert.False(tapped.Gone());
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_piece_the_bomb_boost_destroys_scores_nothing()
    {
        var f = BoardFixture.Build(Plain);
        Arm(f, BoostType.Bomb);
        var target = f.Piece(2, 1);

        Tap(f, 2, 1);
        // The score is read as soon as the piece is gone, before Settle, because a cascade set off
        // by the gap could add points of its own.
        f.Host.RunUntil(() => target.Gone(), 5, "the bomb effect to destroy its piece");

        Assert.Equal(0, LevelManager.Score);
        f.Settle();
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void An_in_level_boost_cannot_be_armed_while_pieces_move()
    {
        var f = BoardFixture.Build(Plain);
        StoredKeys.Boost(BoostType.Bomb).Set(2);
        f.Host.Step();

        // Setting the flag by hand stands for moving pieces; the same click works once it is
        // cleared, and arming alone uses no stock.
        f.LM.DragBlocked = true;
        f.Host.Click("Level/Canvas/Boosts/" + BoostType.Bomb);
        Assert.Equal(BoostType.None, f.LM.ActivatedBoost.type);

        f.LM.DragBlocked = false;
        f.Host.Click("Level/Canvas/Boosts/" + BoostType.Bomb);
        Assert.Equal(BoostType.Bomb, f.LM.ActivatedBoost.type);
        Assert.Equal(2, StoredKeys.Boost(BoostType.Bomb).Get());
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void The_colour_change_never_turns_a_piece_into_an_ingredient()
    {
        // With one move left every new piece off the bottom row would be an ingredient; recoloured ones are not new.
        var f = BoardFixture.Build(Plain, limit: 1, mode: Target.INGREDIENT, goals: "INGREDIENT count=20 icon=ingredient_1", collectItems: "1");
        Arm(f, BoostType.Random_color);
        // The pieces are captured before the tap, so the check follows these same objects even if
        // the cascade moves them.
        var block = f.LM.GetItemsAround(f.Cell(2, 1)).Select(i => i!).ToList();

        Tap(f, 2, 1);
        f.Host.RunUntil(() =>
        {
            // Checked at every poll, so even a passing change to an ingredient fails. The stock
            // must also have dropped to 1, since the board is still before the effect starts too.
            Assert.DoesNotContain(block, i => i.currentType == ItemsTypes.INGREDIENT);
            return StoredKeys.Boost(BoostType.Random_color).Get() == 1 && Bot.BoardIsStill(f.LM);
        }, 10, "the colour change and its cascade");
        f.Host.ThrowIfErrors();
    }
}
