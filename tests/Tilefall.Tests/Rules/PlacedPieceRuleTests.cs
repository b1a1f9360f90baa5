using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class PlacedPieceRuleTests
{
    /// <summary>The level 1 of a game started on this text, run until its board is still and the player may move.</summary>
    static HeadlessHost Start(string level, string goals = "SCORE count=100000000 icon=target_score", int seed = 1)
    {
        var host = TestGame.Start(seed, options: new GameOptions { OpenLevel = 1 });
        host.World.Resources.SetText("Levels/1", level);
        host.World.Resources.SetText("Targets/Level1", goals);
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "the level reaching Playing");
        host.RunUntil(() => LevelManager.THIS.IsAllItemsFallDown() && !LevelManager.THIS.DragBlocked, 10, "the board settling");
        return host;
    }

    static (ItemsTypes, int) At(int col, int row)
    {
        var piece = LevelManager.THIS.GetSquare(col, row)!.item!;
        return (piece.currentType, piece.color);
    }

    [Fact]
    public void The_pieces_a_level_places_start_on_their_cells_and_the_fill_goes_round_them()
    {
        // Two striped pieces of colour 1 side by side: the fill and the recolouring must change the plain piece
        // after them, never the special ones; the package's colour is drawn, so it differs from game to game.
        const string Level = """
            MODE 0
            SIZE 5/5
            LIMIT 0/30
            COLOR LIMIT 4
            STARS 100/200/300
            10|2 10-2 10 10 10
            10 10 10 10 10
            10 10 20@ 10 10
            10 13|4 10 10 10
            10 10 10 10 10*
            """;
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var host = Start(Level, seed: seed);
            var lm = LevelManager.THIS;

            Assert.Equal((ItemsTypes.VERTICAL_STRIPPED, 1), At(0, 0));
            Assert.Equal((ItemsTypes.HORIZONTAL_STRIPPED, 1), At(1, 0));
            Assert.Equal((ItemsTypes.BOMB, Item.BombColor), At(2, 2));
            Assert.Equal((ItemsTypes.VERTICAL_STRIPPED, 3), At(1, 3));
            var (kind, colour) = At(4, 4);
            Assert.Equal(ItemsTypes.PACKAGE, kind);
            Assert.InRange(colour, 0, 3);
            drawn.Add(colour);
            Assert.Equal(SquareTypes.BLOCK, lm.GetSquare(2, 2)!.type);      // the cells under them as the text says
            Assert.Equal(SquareTypes.WIREBLOCK, lm.GetSquare(1, 3)!.type);
            Assert.Equal(5, lm.GetItems().Count(i => i != null && i.currentType != ItemsTypes.NONE));
            Assert.Empty(LineSearch.Matches(lm.BoardModel()));               // and the start board has no free line
            host.ThrowIfErrors();
        }
        Assert.True(drawn.Count > 1, $"the package took colour {string.Join(", ", drawn)} in every game");
    }

    [Fact]
    public void A_new_board_for_want_of_a_move_keeps_the_placed_pieces_still_there_and_places_none_again()
    {
        var host = Start("""
            MODE 0
            SIZE 5/5
            LIMIT 0/30
            COLOR LIMIT 4
            STARS 100/200/300
            10*1 10 10 10 10@
            """);
        var lm = LevelManager.THIS;
        var package = lm.GetSquare(0, 0)!.item!;
        var bomb = lm.GetSquare(4, 0)!.item!;
        EngineObject.Destroy(bomb.gameObject);
        lm.GetSquare(4, 0)!.item = null;
        host.Step();

        lm.NoMatches();
        host.RunUntil(() => lm.gameStatus == GameState.Playing && lm.IsAllItemsFallDown() && !lm.DragBlocked, 15, "the new board");

        Assert.Same(package, lm.GetSquare(0, 0)!.item);
        Assert.Equal(ItemsTypes.NONE, lm.GetSquare(4, 0)!.item!.currentType);
        host.ThrowIfErrors();
    }
}
