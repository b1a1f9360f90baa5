using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class IngredientStartRuleTests
{
    [Theory]
    // With one move to play every new piece may come as an ingredient (the chance is one in the moves left), so the
    // first three pieces made where one may start are the three ingredients: columns left to right, bottom up.
    [InlineData("10 10 10 10", "(0,0) (0,1) (0,2)")]  // not on a column's last three cells
    [InlineData("00 10 10 10", "(0,0) (1,1) (1,2)")]  // column 0 ends on a ledge two rows up: its exit is counted from there
    public void An_ingredient_never_starts_within_two_cells_of_its_exit(string lastTwoRows, string ingredients)
    {
        var host = TestGame.Start(options: new GameOptions { OpenLevel = 1 });
        host.World.Resources.SetText("Levels/1",
            $"MODE 2\nSIZE 4/6\nLIMIT 0/1\nCOLOR LIMIT 5\nSTARS 100/200/300\nCOLLECT COUNT 3\nCOLLECT ITEMS 1\n" +
            $"10 10 10 10\n10 10 10 10\n10 10 10 10\n10 10 10 10\n{lastTwoRows}\n{lastTwoRows}\n");
        host.World.Resources.SetText("Targets/Level1", "INGREDIENT count=3 icon=ingredient_1");
        host.LoadScene(GameScene.Name);
        host.RunUntil(() => LevelManager.THIS.gameStatus == GameState.Playing, 15, "the level reaching Playing");
        var lm = LevelManager.THIS;

        var found = new List<string>();
        for (int col = 0; col < lm.maxCols; col++)
            for (int row = 0; row < lm.maxRows; row++)
                if (lm.GetSquare(col, row)?.item is { currentType: ItemsTypes.INGREDIENT }) found.Add($"({col},{row})");

        Assert.Equal(ingredients, string.Join(" ", found));
        host.ThrowIfErrors();
    }
}
