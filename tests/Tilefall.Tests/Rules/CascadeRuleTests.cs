using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class CascadeRuleTests
{
    [Fact]
    public void Lines_the_fall_makes_from_pieces_already_there_go_in_another_pass()
    {
        // Column 0's reds go; its blue drops between the two blues of row 4, and that row goes next.
        var f = BoardFixture.Build("""
            G Y B P
            B G P Y
            R G Y B
            R Y P G
            B R B Y
            """);

        f.Swap(1, 4, -1, 0);
        f.Settle();

        Assert.Equal(RuleKit.Board("""
            + + + P
            + Y B Y
            + G P B
            + G Y G
            G Y P Y
            """), f.Out());
        Assert.Equal(60, LevelManager.Score);
        Assert.Empty(f.LM.GetMatches(FindSeparating.NONE, 3));
    }

    [Theory]
    // (first row with the two bombs, the dragged bomb's column and direction; columns swept at each step)
    [InlineData("R G @ @ B Y", 3, -1, "1,2 0,3 4 5")]
    [InlineData("R G @ @ B Y", 2, 1, "2,3 1,4 0,5")]
    [InlineData("@ @ R G B Y", 1, -1, "0 1 2 3 4 5")]
    [InlineData("R G B Y @ @", 4, 1, "4,5 3 2 1 0")]
    public void Two_colour_bombs_sweep_outwards_from_the_target_column_and_start_one_cascade_when_the_last_column_has_gone(
        string bombs, int col, int dCol, string steps)
    {
        // The last rows hold a move, so the hint finder does not call the board dead meanwhile.
        var f = BoardFixture.Build(bombs + "\nG B Y R G B\nY Y B G R G");
        var lm = f.LM;
        var swept = new Dictionary<int, int>();
        int frame = 0, cascadeStarts = 0, mostAtOnce = 0, cascadeFrame = -1, running = 0;

        f.Swap(col, 0, dCol, 0);
        f.Host.RunUntil(() =>
        {
            frame++;
            for (int c = 0; c < 6; c++)
                if (!swept.ContainsKey(c) && lm.GetColumn(c).Any(i => i == null || i.destroying)) swept[c] = frame;
            if (lm.CascadesRunning > running) { cascadeStarts++; if (cascadeFrame < 0) cascadeFrame = frame; }
            running = lm.CascadesRunning;
            mostAtOnce = Math.Max(mostAtOnce, running);
            return swept.Count == 6 && cascadeFrame >= 0 && Bot.BoardIsStill(lm);
        }, 20, "the sweep and its cascade");

        var order = swept.GroupBy(kv => kv.Value).OrderBy(g => g.Key).Select(g => string.Join(',', g.Select(kv => kv.Key)));
        Assert.Equal(steps, string.Join(' ', order));
        Assert.Equal(1, cascadeStarts);
        Assert.Equal(1, mostAtOnce);
        // The routine that ends last starts it, 0.3 s after its last column.
        Assert.InRange(cascadeFrame - swept.Values.Max(), 16, 20);
        Assert.Equal(18, f.Pieces().Count);
        Assert.Empty(Simulator.CheckBoard(lm));
    }
}

