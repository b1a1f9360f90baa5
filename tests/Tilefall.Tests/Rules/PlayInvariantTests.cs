/*
 * Plays seeded bot games on a hand-made obstacle board and on stock levels, asserting rules rather
 * than exact outcomes. One loop drives it: a still board gets the rest checks, then the bot tries
 * a move or the host steps a frame, then the running checks compare score and goal counts with the
 * previous pass. It ends at twelve drags, when play stops, or at the frame cap.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

/// <summary>Whatever the moves, some things hold on every frame of play, and more whenever the board is at rest.</summary>
public class PlayInvariantTests
{
    const string Obstacles = """
        R    Y    G    B[w] P    R    Y
        G    B[b] P    R    Y    [s]  B
        P    R    Y[bb] G   B    G    R
        #    G    B    P    R[b] Y    #
        B    P    R[w] Y    G    B    P
        Y[b] [s]  G    %1   P[bb] R   G
        R    Y    B    P    Y    G    B
        """;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 7)]
    [InlineData(3, 2)] // blocks
    [InlineData(4, 3)] // timed
    [InlineData(5, 4)] // ingredients
    public void The_board_keeps_the_rules_through_a_dozen_moves(int level, int seed)
    {
        // Level 0 stands for the obstacle board; other numbers open that level.
        var host = level == 0
            ? BoardFixture.Build(Obstacles, seed: seed, mode: Target.INGREDIENT, goals: "INGREDIENT count=3 icon=ingredient_1").Host
            : TestGame.StartLevel(level, seed);
        var lm = LevelManager.THIS;
        var bot = new Bot(host, seed);
        int limit = lm.Limit, score = 0, rests = 0;
        var counts = lm.targetObject.Select(t => t.countCollected).ToArray();

        // The baselines move up on each call, so a drop is caught even while the total is still
        // above its starting value.
        void EveryFrame()
        {
            Assert.True(lm.CascadesRunning <= 1, "two cascades ran at once");
            Assert.True(LevelManager.Score >= score, "the score went down");
            Assert.Equal(0, LevelManager.Score % 10);
            score = LevelManager.Score;
            for (int i = 0; i < counts.Length; i++)
            {
                Assert.True(lm.targetObject[i].countCollected >= counts[i], "a goal's count went down");
                counts[i] = lm.targetObject[i].countCollected;
            }
        }

        void AtRest()
        {
            rests++;
            Assert.Empty(Simulator.CheckBoard(lm));
            Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
            // TargetBlocks must follow the layers still alive; the obstacle board starts with 7,
            // each [bb] counting two.
            Assert.Equal(BlockLayers(lm), lm.TargetBlocks);
            if (lm.limitType == LIMIT.MOVES) Assert.Equal(limit - lm.moveID, lm.Limit);
            Assert.DoesNotContain(lm.GetBottomRow(), cell => cell.item?.currentType == ItemsTypes.INGREDIENT);
            // Cells below a solid may stay empty, since pieces cannot fall straight into them.
            foreach (var cell in lm.squaresArray)
                if (cell!.CanGoInto() && !cell.IsHaveSolidAbove())
                    Assert.True(cell.item != null, $"cell {cell.col},{cell.row} was left empty");
        }

        int frames = 0;
        // The pattern covers both states, so the drag limit and frame cap apply to either.
        while (bot.Drags < 12 && lm.gameStatus is GameState.Playing or GameState.RegenLevel && frames++ < 60 * 120)
        {
            if (Bot.BoardIsStill(lm)) AtRest();
            if (!bot.PlayMove()) host.Step();
            EveryFrame();
        }

        // Leaving play early is accepted; only hitting the frame cap fails here.
        Assert.True(bot.Drags >= 12 || lm.gameStatus is not (GameState.Playing or GameState.RegenLevel), "the bot ran out of time");
        Assert.True(rests >= Math.Min(bot.Drags, 12), $"only {rests} rests seen");
        Assert.True(LevelManager.Score > 0);
    }

    static int BlockLayers(LevelManager lm) =>
        lm.squaresArray.Sum(s => s!.block.Count(b => b.Alive() && b.name == "Block(Clone)"));
}
