using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

public class SimulatorTests
{
    [Fact]
    public void Simulate_plays_each_game_and_reports_it_and_the_total()
    {
        var output = new StringWriter();

        int code = Simulator.Run(new SimulateSettings { Level = 1, Games = 2, Seed = 5, MaxMoves = 3 }, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^game 1 \(seed 5\): unfinished, 3 moves, score \d+, [0-3] stars$", lines[0]);
        Assert.Matches(@"^game 2 \(seed 6\): unfinished, 3 moves, score \d+, [0-3] stars$", lines[1]);
        Assert.StartsWith("level 1: 2 games, 0 won, 0 lost, 2 unfinished; average 3.0 moves", lines[2]);
        Assert.EndsWith("0 with errors", lines[2]);
    }

    [Fact]
    public void Simulate_fails_a_level_that_cannot_be_played()
    {
        var output = new StringWriter();

        int code = Simulator.Run(new SimulateSettings { Level = 99, MaxMoves = 1 }, output);

        Assert.Equal(1, code);
        Assert.StartsWith("level 99 cannot be played: no Levels/99.txt", output.ToString());
    }

    [Theory]
    [InlineData("moved off its cell", "belongs to (1,0)")]
    [InlineData("two on one cell", "2 pieces on cell (0,0)")]
    [InlineData("a piece on a solid block", "of kind SOLIDBLOCK holds a piece")]
    public void The_board_check_catches_pieces_and_cells_that_disagree(string fault, string reported)
    {
        var f = BoardFixture.Build("""
            R Y G
            G B [s]
            Y R B
            """);
        var lm = f.LM;
        Assert.Empty(Simulator.CheckBoard(lm));
        var a = f.Piece(0, 0);
        var b = f.Piece(1, 0);

        switch (fault)
        {
            case "moved off its cell": f.Cell(0, 0).item = b; break;
            case "two on one cell": b.square = a.square; break;
            default: f.Cell(2, 1).item = b; b.square = f.Cell(2, 1); f.Cell(1, 0).item = null; break;
        }

        Assert.Contains(Simulator.CheckBoard(lm), p => p.Contains(reported));
    }
}
