/*
 * Snapshots the board model before the scene refills it, then has the planner colour the cells it
 * expects to be filled and compares each with the scene's piece. Both sides draw from their own
 * generator with the same seed, so they agree only while they ask for the same ranges in the same
 * order.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

/// <summary>What the planner says of a board is what the scene then does with its pieces.</summary>
public class PlannerSceneTests
{
    sealed class SameDraws(Rng rng) : IPlanRandom
    {
        public int Range(int min, int max) => rng.Range(min, max);
    }

    [Theory]
    [InlineData("""
        R . B . G
        . . . . Y
        G B . R .
        Y . P[w] . B
        """, 3)]
    [InlineData("""
        . . . [s] .
        . G . . .
        . . . . .
        """, 4)]
    public void The_new_pieces_take_the_colours_the_planner_gives_them(string board, int colours)
    {
        var f = BoardFixture.Build(board, colorLimit: colours);
        f.LM.DragBlocked = true;
        var model = f.LM.BoardModel().Clone();
        var cells = FallPlanner.RefillCells(model, true);
        f.Host.World.Random = new Rng(11);
        f.LM.GenerateNewItems(true);
        f.Host.Step();
        RefillColours.ColourNew(model, cells, new SameDraws(new Rng(11)));
        // Assert.All passes on an empty list, so this stops a board with nothing to refill from
        // passing unnoticed.
        Assert.NotEmpty(cells);
        Assert.All(cells, cell => Assert.Equal(model.At(cell).Piece.Color, f.LM.PieceOn(cell)!.color));
    }
}
