/*
 * Tests the Bot against a headless host: that its drags count as moves, that it lists the swaps
 * the game accepts, and that it waits before dragging when given a pace. PlayMove reports whether
 * it dragged; when it did not, the test steps the host itself, or game time would stand still.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Flow;

public class BotTests
{
    [Fact]
    public void The_bot_plays_a_level_through_real_drags_and_every_drag_is_a_move()
    {
        var host = TestGame.StartLevel(3, seed: 4);
        var lm = LevelManager.THIS;
        var bot = new Bot(host, 4);

        while (bot.Drags < 8)
        {
            if (!bot.PlayMove()) host.Step();
            if (Bot.BoardIsStill(lm)) Assert.Empty(Simulator.CheckBoard(lm));
        }
        // The loop ends on the eighth drag, whose cascade may still be running, so the counts are
        // read once the board is still.
        host.RunUntil(() => Bot.BoardIsStill(lm), 20, "the last cascade ending");

        Assert.Equal(8, lm.moveID);
        Assert.Equal(13 - 8, lm.Limit); // level 3 allows 13 moves
        Assert.True(LevelManager.Score > 0);
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_bot_finds_no_move_where_the_game_takes_none_and_every_one_it_does_take()
    {
        var f = BoardFixture.Build("""
            R Y G B P
            G B P R Y
            P R Y G B
            Y G B[w] P R
            B B R R G
            """);

        // Sorting makes the list's order irrelevant. The one swap appears from both ends: red
        // moved from 4,3 to 4,4 joins the reds at 2,4 and 3,4.
        var moves = Bot.PossibleMoves(f.LM).Select(m => $"{m.from.col},{m.from.row}>{m.to.col},{m.to.row}").OrderBy(m => m);

        // Moving the blue at 2,3 down would finish the blues in row 4, but it is caged, and so it cannot be
        // swapped from below either; what is left is the red at 4,3 and its partner.
        Assert.Equal(new[] { "4,3>4,4", "4,4>4,3" }, moves);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_bot_with_a_persons_pace_looks_at_the_still_board_before_it_drags()
    {
        var f = BoardFixture.Build("""
            R R Y R B
            G B R P G
            P Y G B P
            """, limit: 60, limitType: LIMIT.TIME);
        var bot = new Bot(f.Host, 1, BotKind.Greedy) { ThinkSeconds = Bot.PersonsPace };
        float start = Time.time, dragged;

        while (true)
        {
            // Read before PlayMove, so time that passes during the drag is not counted as
            // thinking.
            dragged = Time.time;
            if (bot.PlayMove()) break;
            Assert.True(dragged - start < 5, "the bot never moved");
            f.Host.Step();
        }

        Assert.InRange(dragged - start, Bot.PersonsPace, Bot.PersonsPace + 0.02f);
        f.Host.ThrowIfErrors();
    }
}
