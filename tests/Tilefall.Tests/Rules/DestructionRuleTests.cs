/*
 * These tests destroy one piece directly and check what that does to the blocks around it, to the
 * score and to the count of target blocks. Board blocks input first, DestroyItem starts the
 * destruction, and RunUntilGone steps the host until no live piece is still being destroyed, after
 * which the board text is compared.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class DestructionRuleTests
{
    /// <summary>A board with input blocked, as during a cascade, so only the destruction acts on it.</summary>
    static BoardFixture Board(string text)
    {
        var f = BoardFixture.Build(text);
        f.LM.DragBlocked = true;
        return f;
    }

    static void RunUntilGone(BoardFixture f) =>
        f.Host.RunUntil(() => !f.LM.GetLiveItems().Any(i => i.destroying), 5, "every destroyed piece to be gone");

    [Theory]
    // The middle solid block touches no destroyed piece: only the line itself reaches it.
    [InlineData("""
        Y  G   B   P   Y
        R- [s] [s] [s] G
        G  B   Y   R   B
        """, 0, 1, """
        Y G B P Y
        . . . . .
        G B Y R B
        """, 2 * 10 + 3 * 100)]
    [InlineData("""
        R|  G Y
        [t] B G
        [t] Y B
        [t] G Y
        B   P G
        """, 0, 0, """
        . G Y
        . B G
        . Y B
        . G Y
        . P G
        """, 2 * 10 + 3 * 100)]
    // Indestructible blocks stay, and the line goes on past them.
    [InlineData("""
        Y  G   B   P   Y
        R- [u] [s] [u] G
        G  B   Y   R   B
        """, 0, 1, """
        Y G   B P   Y
        . .[u] . .[u] .
        G B   Y R   B
        """, 2 * 10 + 100)]
    public void A_striped_line_breaks_the_solid_and_thriving_blocks_in_it(string board, int col, int row, string expected, int score)
    {
        var f = Board(board);

        // Only the striped piece is destroyed by hand; whatever else goes is the work of its line.
        f.Piece(col, row).DestroyItem(true, "", false);
        RunUntilGone(f);

        Assert.Equal(RuleKit.Board(expected), f.Out());
        // Each piece is worth 10 and each broken block 100: in the first case the striped red, the
        // green at the far end and three blocks give 20 + 300 = 320.
        Assert.Equal(score, LevelManager.Score);
    }

    [Fact]
    public void Obstacles_are_damaged_only_once_the_destroyed_piece_has_finished_its_animation()
    {
        var f = Board("""
            R[b] [s] G
            Y    B   P
            """);
        var piece = f.Piece(0, 0);
        int blocks = f.LM.TargetBlocks;

        piece.DestroyItem(true, "", false);
        int animating = 0;
        while (!piece.animationFinished)
        {
            // The piece has already left the board text and scored its 10, while the block under
            // it and the solid one beside it are still whole.
            Assert.Equal(RuleKit.Board(".[b] .[s] G\nY B P"), f.Out());
            Assert.Equal(blocks, f.LM.TargetBlocks);
            Assert.Equal(10, LevelManager.Score);
            f.Host.Step();
            // The cap of 120 frames turns an animation that never ends into a failure instead of
            // an endless loop.
            Assert.True(++animating < 120, "the destroy animation never ended");
        }
        RunUntilGone(f);

        Assert.True(animating >= 5, $"the destroy animation lasted only {animating} frames");
        Assert.Equal(RuleKit.Board(". . G\nY B P"), f.Out());
        // Both obstacles score 100, but TargetBlocks drops by just one, as the solid block is not
        // counted there.
        Assert.Equal(blocks - 1, f.LM.TargetBlocks);
        Assert.Equal(10 + 100 + 100, LevelManager.Score);
    }
}
