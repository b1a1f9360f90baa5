using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class PairRuleTests
{
    // Five colours, no line; five greens, one in each row.
    const string Plain5 = """
        R Y G B P
        G B P R Y
        P R @ X B
        Y G B P R
        B B R Y G
        """;

    [Theory]
    // Every green goes for 10 each; the colour bomb itself scores nothing.
    [InlineData("G", 5 * 10)]
    // The greens turn striped and stay: nothing is destroyed yet but the bomb, which scores nothing.
    [InlineData("G-", 0)]
    public void A_colour_bomb_pair_scores_only_what_it_destroys_and_never_the_bomb(string partner, int score)
    {
        var f = BoardFixture.Build(Plain5.Replace("X", partner));
        var bomb = f.Piece(2, 2);

        f.Swap(2, 2, 1, 0);
        f.RunUntilMove(1);

        Assert.True(bomb.Gone());
        Assert.Equal(score, LevelManager.Score);
        f.Settle();
        f.Host.ThrowIfErrors();
    }

    // The dragged green striped piece crosses at its new cell, (2,2): its row and its column go, and the yellow at
    // the left falls onto the two below it, a second pass. Nothing refills under the top row.
    internal const string TwoStripedThenALine = """
        [u] [u] [u] [u] [u]
        Y   B   G   P   R
        R   G|  B-  Y   P
        Y   P   R   B   G
        Y   R   P   G   B
        """;

    [Theory]
    [InlineData("two striped pieces, then a line falls", TwoStripedThenALine, 1, 0, 1)]
    [InlineData("two colour bombs: the sweep, then the cascade it starts", """
        [u] [u] [u]
        Y   B   G
        R   @   @
        B   R   P
        """, 1, 0, 1)]
    [InlineData("a plain line", """
        [u] [u] [u] [u]
        Y   B   G   P
        R   G   R   B
        B   R   P   G
        """, 0, 1, 0)]
    [InlineData("a striped piece in a line is no pair", """
        [u] [u] [u] [u] [u]
        Y   B   G   P   Y
        R-  G   R   B   P
        B   R   P   G   Y
        """, 0, 1, 0)]
    public void A_special_pair_tells_the_whole_score_it_added_once_its_cascade_ends(string why, string board, int dCol, int dRow, int pairs)
    {
        _ = why;
        var f = BoardFixture.Build(board);
        var told = new List<(int Points, Cell Dragged, Cell Other, int ScoreThen, bool StillCascading, string? Shown)>();
        ScreenEvents.PairScored += (points, dragged, other) =>
            told.Add((points, dragged, other, LevelManager.Score, !f.LM.IsAllItemsFallDown() || !f.LM.IsAllDestoyFinished(), ShownPairScore(f)));

        f.Swap(1, 2, dCol, dRow);
        f.Settle();

        Assert.True(LevelManager.Score > 0);
        Assert.Equal(pairs, told.Count);
        if (pairs == 1)
        {
            var (points, dragged, other, scoreThen, stillCascading, shown) = told[0];
            Assert.Equal((LevelManager.Score, LevelManager.Score), (points, scoreThen));
            Assert.Equal((new Cell(2, 2), new Cell(1, 2)), (dragged, other));
            Assert.False(stillCascading);
            Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        }
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_pair_whose_level_is_left_before_its_cascade_ends_tells_nothing()
    {
        var f = BoardFixture.Build(TwoStripedThenALine);
        int told = 0;
        ScreenEvents.PairScored += (_, _, _) => told++;
        f.Swap(1, 2, 1, 0);
        f.Host.RunFor(0.15f);
        f.LM.gameStatus = GameState.GameOver; // what quitting from the pause panel does

        f.Host.RunUntil(() => f.LM.CascadesRunning == 0, 10, "the cascade ending");
        Assert.Equal((0, false), (told, f.LM.scoring.pair.HasValue));
        f.Host.ThrowIfErrors();
    }

    static string? ShownPairScore(BoardFixture f) => OnScoreLayer(f, "PopupPairScore")?.GetComponentInChildren<Tilefall.Engine.TextRenderer>(true)?.text;

    /// <summary>A floating score on the score layer whose name starts so, if one is up.</summary>
    internal static Tilefall.Engine.GameObject? OnScoreLayer(BoardFixture f, string name)
    {
        var canvas = f.Host.World.FindIncludingInactive(Scoring.ScoreCanvasName);
        if (canvas == null) return null;
        foreach (var child in canvas.transform.Children)
            if (child.gameObject.name.StartsWith(name, StringComparison.Ordinal) && !child.gameObject.IsDestroying &&
                (name == "PopupPairScore" || !child.gameObject.name.StartsWith("PopupPairScore", StringComparison.Ordinal)))
                return child.gameObject;
        return null;
    }
}
