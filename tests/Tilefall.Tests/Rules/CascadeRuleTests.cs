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

    [Fact]
    public void Pieces_slide_down_right_before_down_left_scanning_columns_from_the_left()
    {
        // Row 2 goes. The green that drops to 1,1 slides down-right first; the yellow then takes its place
        // from 2,0 and, with down-right taken, slides down-left. Only new pieces fill what is left.
        var f = BoardFixture.Build("""
            P   G Y
            [u] R [u]
            B   Y B
            G   B Y
            """);

        f.Swap(1, 2, 0, 1);
        f.Settle();

        Assert.Equal(RuleKit.Board("""
            P   + +
            .[u] + .[u]
            Y   R G
            G   Y Y
            """), f.Out());
        Assert.Equal(30, LevelManager.Score);
    }

    [Fact]
    public void Refill_dematching_recolours_only_lines_made_of_new_pieces_and_never_an_old_piece()
    {
        // x marks the pieces of the refill. Row 0 is a line of old and new pieces and stays for the cascade;
        // the three new greens of row 1 are recoloured.
        var f = BoardFixture.Build("""
            R R R G B
            Y B G G G
            B Y B Y R
            """);
        var lm = f.LM;
        lm.DragBlocked = true;
        var refill = FlowKit.Marked("""
            . . x . .
            . . x x x
            . . . . .
            """);
        foreach (var (col, row) in refill) f.Piece(col, row).justCreatedItem = true;
        var old = f.Pieces().Where(p => !refill.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value.color);

        lm.StartCoroutine(lm.RegenMatches(true));
        f.Host.RunUntil(() => !lm.onlyFalling, 2, "the de-matching to finish");

        Assert.All(old, p => Assert.Equal(p.Value, f.Piece(p.Key.col, p.Key.row).color));
        var rows = f.Render().Split('\n');
        Assert.Equal("R R R G B", rows[0]);
        Assert.NotEqual("G G G", string.Join(' ', rows[1].Split(' ')[2..]));
        Assert.Equal(GameState.Playing, lm.gameStatus);
    }
}
