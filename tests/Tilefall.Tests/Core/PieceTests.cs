/*
 * Checks how a piece gets its colour and its kind, on boards built from text. GenColor draws at
 * random, so the colour tests call it many times and compare the set of results with the allowed
 * colours: an excluded colour that appears fails the test, and so does an allowed one that never
 * comes. The kind tests ask for a kind and run the host until the appear animation has put it into
 * currentType. The last two classes cover GenColor turning pieces into ingredients and the spread
 * of colours over freshly filled boards.
 */
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Core;

public class PieceTests
{
    [Fact]
    public void New_colour_avoids_the_left_right_and_lower_neighbours_and_the_excepted_one()
    {
        // column 4: left G (2), right B (3), nothing below; 4 is excepted: only 0 and 1 remain
        var f = BoardFixture.Build("R Y R Y R B\nY R Y R . R", colorLimit: 5);
        var piece = f.Piece(4, 0);
        var seen = new HashSet<int>();
        // The text puts a Y here; it is recoloured so that the left neighbour excludes a colour of
        // its own, apart from 3 on the right and the excepted 4.
        f.Piece(3, 0).SetColor(2);
        // With two colours left to choose from, 200 draws make it practically certain that both
        // turn up.
        for (int i = 0; i < 200; i++)
        {
            piece.GenColor(4);
            seen.Add(piece.color);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void Column_one_is_not_compared_with_column_zero()
    {
        // The left neighbour is colour 0, yet 0 is expected among the results; if column zero were
        // compared, only 2 would remain. The empty row below keeps a lower neighbour from
        // excluding anything.
        var f = BoardFixture.Build("R R Y\n. . .", colorLimit: 3);
        var piece = f.Piece(1, 0);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            piece.GenColor();
            seen.Add(piece.color);
        }
        Assert.Equal(new HashSet<int> { 0, 2 }, seen); // only the right neighbour (1) is avoided
    }

    [Fact]
    public void When_every_colour_is_excluded_any_colour_may_come()
    {
        // Only colours 0 and 1 exist under this limit, and the neighbours set below take both.
        // GenColor must then fall back to any colour rather than search without end.
        var f = BoardFixture.Build("R R Y R\nR R B R", colorLimit: 2);
        var piece = f.Piece(2, 0);
        f.Piece(1, 0).SetColor(0);
        f.Piece(3, 0).SetColor(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            piece.GenColor();
            seen.Add(piece.color);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void Debug_kind_turns_a_plain_piece_into_a_package_through_its_appear_animation()
    {
        var f = BoardFixture.Build("R G B\nG B R\nB R G");
        var piece = f.Piece(1, 1);
        piece.debugType = ItemsTypes.PACKAGE;
        // One step is enough for the piece to notice debugType and begin to change, but not to
        // finish.
        f.Host.Step();
        Assert.Equal(ItemsTypes.NONE, piece.currentType); // waits for the animation
        f.Host.RunUntil(() => piece.currentType == ItemsTypes.PACKAGE, 2, "the package appearing");
        Assert.True(piece.appeared);
        Assert.Same(piece.packageItems[piece.color], piece.sprRenderer.sprite);
    }

    [Fact]
    public void A_piece_turned_into_a_colour_bomb_shows_it_only_after_appearing()
    {
        var f = BoardFixture.Build("R G B\nG B R\nB R G");
        var piece = f.Piece(0, 0);
        var before = piece.sprRenderer.sprite;
        piece.NextType = ItemsTypes.BOMB;
        piece.ChangeType();
        // The colour changes within ChangeType itself, while the sprite and currentType wait for
        // the animation; code that runs in between sees a piece with the bomb's colour and the old
        // look.
        Assert.Equal(Item.BombColor, piece.color);
        Assert.Same(before, piece.sprRenderer.sprite);
        f.Host.RunUntil(() => piece.currentType == ItemsTypes.BOMB, 2);
        Assert.Same(piece.bombItems[0], piece.sprRenderer.sprite);
    }

    [Fact]
    public void Ingredients_ignore_the_debug_kind()
    {
        var f = BoardFixture.Build("%1 G B\nG B R\nB R G");
        var ingredient = f.Piece(0, 0);
        ingredient.debugType = ItemsTypes.PACKAGE;
        // There is no event to wait for when nothing should happen, so a full second passes, time
        // enough for a wrong change to show.
        f.Host.RunFor(1f);
        Assert.Equal(ItemsTypes.INGREDIENT, ingredient.currentType);
    }
}

public class IngredientGenerationTests
{
    [Fact]
    public void With_one_move_left_new_pieces_become_ingredients_until_the_goal_has_enough_on_the_board()
    {
        var f = BoardFixture.Build("R R G B\nG B R Y\nB Y G R\nY G B G", limit: 1, mode: Target.INGREDIENT,
            goals: "INGREDIENT count=3 icon=ingredient_1");
        var lm = f.LM;
        var order = new[] { (0, 0), (1, 0), (2, 0), (3, 0), (0, 1) };
        // ToList makes the calls run here, once per piece and in the given order. The order
        // matters: the first three fill the goal of 3, and the last two find no room and stay
        // plain.
        var kinds = order.Select(c => { var p = f.Piece(c.Item1, c.Item2); p.GenColor(); return p.currentType; }).ToList();
        Assert.Equal(new[] { ItemsTypes.INGREDIENT, ItemsTypes.INGREDIENT, ItemsTypes.INGREDIENT, ItemsTypes.NONE, ItemsTypes.NONE }, kinds);

        var nearExit = f.Piece(1, 2);
        // Leaves two ingredients for a goal of three, so there is room again and only the nearness
        // of the exit can keep nearExit plain.
        PieceHelpers.MakePlain(f, 0, 0);
        nearExit.GenColor();
        Assert.Equal(ItemsTypes.NONE, nearExit.currentType); // never within two cells of its exit
        var plain = f.Piece(0, 0);
        // This same cell became an ingredient earlier and the goal still has room, so it is the
        // flag alone that keeps the piece plain.
        plain.GenColor(-1, onlyNONEType: true);
        Assert.Equal(ItemsTypes.NONE, plain.currentType);
    }
}

static class PieceHelpers
{
    /// <summary>Turns a generated ingredient back into a plain piece, so the goal has room again.</summary>
    public static void MakePlain(BoardFixture f, int col, int row)
    {
        var p = f.Piece(col, row);
        p.SetColor(0);
        p.SetKindImmediately(ItemsTypes.NONE);
    }
}

public class ColourBalanceTests
{
    [Fact]
    public void A_freshly_filled_board_uses_every_colour_fairly()
    {
        // Pieces made in one frame choose one after another: a neighbour that has not chosen yet must not count as colour 0.
        var counts = new int[4];
        for (int seed = 1; seed <= 3; seed++)
        {
            var host = TestGame.StartLevel(1, seed); // 9 × 9, four colours
            foreach (var it in LevelManager.THIS.GetItems())
                if (it is { color: >= 0 and < 4 }) counts[it.color]++;
        }
        // Counts only pieces with colours 0 to 3; empty cells and other colours were passed over.
        // A fair share is a quarter: with 240 pieces that is 60, and the bounds are 30 and 120.
        int total = counts.Sum();
        Assert.All(counts, c => Assert.InRange(c, total / 8, total / 2));
    }
}
