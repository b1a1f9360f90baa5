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
    // Two passes: the reds, then the blues the fall lines up.
    [InlineData("""
        G Y B P
        B G P Y
        R G Y B
        R Y P G
        B R B Y
        """, 60, false)]
    // Three: after the blues, the greens of columns 1 to 3 meet in row 3.
    [InlineData("""
        G Y B P
        B G P Y
        R G G B
        R Y P G
        B R B Y
        """, 90, true)]
    public void A_cascade_of_three_passes_or_more_earns_one_praise_word(string board, int score, bool praised)
    {
        var f = BoardFixture.Build(board);
        var words = f.LM.gratzWords.Select(w => w!).ToList();
        int shown = 0;
        bool was = false;

        f.Swap(1, 4, -1, 0);
        f.Host.RunUntil(() =>
        {
            bool now = words.Any(w => w.activeSelf);
            if (now && !was) shown++;
            was = now;
            return Bot.BoardIsStill(f.LM) && !now;
        }, 10, "the cascade and its praise");

        Assert.Equal(score, LevelManager.Score);
        Assert.Equal(praised ? 1 : 0, shown);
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
    public void A_caged_piece_falls_out_of_its_cage_and_the_next_piece_falls_into_it()
    {
        // Row 2 goes. The wire stays on its cell: the purple leaves it, the yellow above is caged instead.
        var f = BoardFixture.Build("""
            Y    G B
            P[w] B Y
            R    Y R
            G    R G
            """);

        f.Swap(1, 2, 0, 1);
        f.Settle();

        Assert.Equal(RuleKit.Board("""
            +    + +
            Y[w] G B
            P    B Y
            G    Y G
            """), f.Out());
        Assert.Equal(30, LevelManager.Score);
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

        var words = f.LM.gratzWords.Select(w => w!).ToList();
        bool praised = false;

        f.Swap(1, 2, 0, 1);
        f.Host.RunUntil(() =>
        {
            praised |= words.Any(w => w.activeSelf);
            return Bot.BoardIsStill(f.LM);
        }, 20, "the board settling");

        // The slides take passes of their own, but only one pass destroyed anything: no praise.
        Assert.False(praised);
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

    [Fact]
    public void A_striped_piece_and_a_package_in_a_corner_stripe_the_clamped_block_and_clear_both_columns()
    {
        // The package dragged into the corner: its 3 x 3 block is clamped, so the corner and its neighbours are
        // listed more than once and the alternating stripes end up with a vertical one in each of columns 0 and 1.
        var f = BoardFixture.Build("""
            G- R* B Y
            Y  B  G P
            B  Y  P G
            P  G  Y Y
            """);

        f.Swap(1, 0, -1, 0);
        f.Settle();

        Assert.Equal(RuleKit.Board("""
            + + + +
            + + + +
            + + P G
            + + Y Y
            """), f.Out());
        Assert.Equal(12 * 10, LevelManager.Score);
    }

    [Fact]
    public void A_thriving_block_grows_again_after_the_cascade_that_follows_one_that_destroyed_a_thriving_block()
    {
        var f = BoardFixture.Build("""
            Y B   P G [t]
            P G   Y B P
            G [t] B G P
            R R   G R B
            Y Y   B Y G
            """);
        string Thriving() => string.Join(" ", f.LM.squaresArray.Where(s => s!.type == SquareTypes.THRIVING).Select(s => $"{s!.col},{s.row}").OrderBy(c => c));

        f.Swap(3, 3, -1, 0); // the reds go and break the thriving block at 1,2: nothing grows
        f.Settle();
        Assert.Equal("4,0", Thriving());

        f.Swap(2, 4, 1, 0); // the yellows of row 4 go, far from it: it grows again
        f.Settle();
        Assert.Equal("4,0 4,1", Thriving());
    }
}
