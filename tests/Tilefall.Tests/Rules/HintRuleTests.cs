/*
 * Checks how the game finds a move, hints at it, and replaces a board that has none. The boards
 * are drawn as text, and each test then runs the host until AI.THIS or the game state shows the
 * step it waits for. A dead board passes through RegenLevel back to Playing, or to Map when too
 * many come in a row. Some assertions sit inside the wait conditions, so that they hold at each
 * poll and not just at the end.
 */
using Tilefall.Engine;
using Tilefall.Tests.Flow;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Rules;

public class HintRuleTests
{
    [Fact]
    public void A_dead_board_is_replaced_without_counting_goals_scoring_or_damaging_blocks()
    {
        // No move anywhere; plain pieces stand on blocks, under a wire and next to solid blocks.
        var f = BoardFixture.Build("""
            R-   Y    G    B  P*
            G[b] B    P[w] R  Y
            P    [s]  Y[b] G  B
            Y[bb] G   B    P  R
            B    P    R[b] Y  %1
            """, goals: """
            COLLECT color=0 count=50 icon=piece_0
            COLLECT color=2 count=50 icon=piece_2
            BLOCKS count=50 icon=target_blocks
            SCORE count=100000 icon=target_score
            """);
        var lm = f.LM;
        // Blocks, wires and solid cells are recorded before the new board comes, to be compared
        // with what stands there afterwards.
        var obstacles = RuleKit.Obstacles(f.Out());
        int blocks = lm.TargetBlocks;

        // RegenLevel has to be awaited first: the level is already Playing here, so the next wait
        // alone could end before anything was replaced.
        f.Host.RunUntil(() => lm.gameStatus == GameState.RegenLevel, 5, "the no-move announcement");
        f.Host.RunUntil(() => lm.gameStatus == GameState.Playing && Bot.BoardIsStill(lm), 5, "the new board");
        f.Host.RunFor(1.5f); // the removed pieces fade out

        // The goals ask for far more than the board holds, so none can be completed, and any red
        // or green counted by the replacement would show up here.
        Assert.All(lm.targetObject, goal => Assert.Equal(0, goal.countCollected));
        Assert.Equal(0, LevelManager.Score);
        Assert.Equal(blocks, lm.TargetBlocks);
        Assert.Equal(obstacles, RuleKit.Obstacles(f.Out()));
        // The striped piece, the package and the ingredient keep their cells; the plain pieces
        // give way to new ones, and the solid cell at 1,2 stays empty.
        Assert.Equal(RuleKit.Board("""
            R- + + + P*
            +  + + + +
            +  . + + +
            +  + + + +
            +  + + + %1
            """), RuleKit.Pieces(f.Out()));
        // The new board must not start with a line of three already made.
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
    }

    [Fact]
    public void A_board_that_never_has_a_move_ends_the_level_with_the_level_error_panel_after_a_few_new_boards()
    {
        // Three cells walled in by indestructible blocks: no new board can ever have a move.
        var f = BoardFixture.Build("""
            [u] [u] [u]
            R   Y   G
            [u] [u] [u]
            """);
        var lm = f.LM;
        // With one life spent first, the returned one shows as lives + 1.
        InitScript.Instance!.SpendLife(1); // what Play cost
        int lives = InitScript.lifes;
        int boards = 0;
        // Subscribed before the host runs, so that the first new board is counted as well.
        LevelManager.OnStateChange.Subscribe(s => { if (s == GameState.RegenLevel) boards++; });
        f.Host.RunUntil(() => lm.gameStatus == GameState.Map, 60, "the level to give up");

        Assert.Equal(LevelManager.MaxRegenerationsInARow, boards);
        var info = f.Host.World.FindIncludingInactive("CanvasGlobal/LevelError/Image/Info")!;
        Assert.True(Panels.IsOpen("LevelError"));
        Assert.Equal($"Level 1 can't be played: {boards} new boards in a row had no possible move.", info.GetComponent<UIText>()!.text);
        Assert.Equal(lives + 1, InitScript.lifes); // the level's fault, not the player's
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void Boards_without_a_move_end_the_level_only_when_they_come_in_a_row()
    {
        var f = BoardFixture.Build("""
            R R G B P
            G B P R Y
            P R Y G B
            Y G B P R
            """);
        var lm = f.LM;
        var ai = AI.THIS!;
        // The loop asks for a new board once more than the limit allows in a row. Waiting for a
        // found move in each round breaks the row, so the level must go on. Reaching Map also ends
        // the wait, which leaves the verdict to the assertion below instead of a timeout.
        for (int i = 0; i <= LevelManager.MaxRegenerationsInARow; i++)
        {
            lm.NoMatches();
            f.Host.RunUntil(() => lm.gameStatus == GameState.Playing && ai.gotTip || lm.gameStatus == GameState.Map, 10, "a move on the new board");
        }
        Assert.Equal(GameState.Playing, lm.gameStatus);
    }

    [Theory]
    [InlineData("@  @ ")] // two colour bombs
    [InlineData("@  Y ")] // a colour bomb and a plain piece
    [InlineData("R- Y|")] // two striped pieces
    [InlineData("R* Y-")] // a package and a striped piece
    [InlineData("R* Y*")] // two packages
    public void A_board_whose_only_moves_swap_special_pieces_is_not_dead(string pair)
    {
        // No swap makes a line here; the pair in row 2 is the only move.
        var f = BoardFixture.Build($"""
            R Y G B P
            G B P R Y
            P {pair} G B
            Y G B P R
            B P R Y G
            """);
        var lm = f.LM;
        var ai = AI.THIS!;
        f.Host.RunUntil(() =>
        {
            // Checked at each poll, so a board wrongly taken for dead fails here and not as a
            // timeout.
            Assert.NotEqual(GameState.RegenLevel, lm.gameStatus);
            return ai.corCount == 1;
        }, 3, "a hint being scheduled");

        var tip = ai.tipItem!.square!;
        // Rows count downwards while the direction's Y points up, hence the minus. A hint from 1,2
        // to the right gives dc = 1, dr = 0; one pointing up would give dr = -1.
        int dc = Math.Sign(ai.vDirection.X), dr = -Math.Sign(ai.vDirection.Y);
        Assert.NotEqual(SwapPair.None, SwapEvaluation.Of(tip, f.Cell(tip.col + dc, tip.row + dr))!.Value.Pair);
        f.Swap(tip.col, tip.row, dc, dr);
        // The move counter goes up only for a swap that is kept; one that is taken back leaves it
        // at 0.
        f.Host.RunUntil(() => lm.moveID == 1, 2, "the hinted swap being kept");
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_move_made_while_a_hint_is_pending_cancels_it()
    {
        // The hint finder picks the red move in row 0; the player makes the yellow one in row 4.
        var f = BoardFixture.Build("""
            R R G R P
            G B P Y B
            P G Y B G
            B P B G P
            Y Y G Y B
            """);
        var lm = f.LM;
        var ai = AI.THIS!;
        bool Nodding() => lm.GetLiveItems().Any(p => p.anim!.IsInState("tip"));

        f.Host.RunUntil(() => ai.corCount == 1, 3, "a hint being scheduled");
        // Copied now, because the finder publishes other pieces once the board has changed.
        var hinted = ai.nextMoveItems!.ToList();
        // The yellow at 3,4 goes left, turning Y Y G Y B into Y Y Y G B. That line is well away
        // from the hinted reds in row 0.
        f.Swap(3, 4, -1, 0);
        f.Host.RunUntil(() =>
        {
            Assert.False(Nodding(), "the hint of the old board showed during the move");
            return Bot.BoardIsStill(lm);
        }, 10, "the move's cascade");

        Assert.Equal(1, lm.moveID);
        // The hinted pieces outlive the move, so the hint was really cancelled and did not just
        // vanish along with its pieces.
        Assert.All(hinted, p => Assert.True(p.Alive()));
        f.Host.RunUntil(Nodding, 5, "a fresh hint on the new board");
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.PreFailed)]
    [InlineData(GameState.PreWinAnimations)]
    public void The_no_move_announcement_is_ignored_outside_play(GameState state)
    {
        var f = BoardFixture.Build("R Y G\nG B P\nP R Y");
        var lm = f.LM;
        // The label is looked up before the call, so its staying hidden can be checked as well as
        // the state.
        var label = lm.Level!.transform.Find("Canvas/NoMoreMatches")!.gameObject;
        var pieces = f.Pieces();
        lm.gameStatus = state;

        lm.NoMatches();
        f.Host.RunFor(0.5f);

        Assert.Equal(state, lm.gameStatus);
        Assert.False(label.activeSelf);
        // Each cell still holds the very same piece object, so no new board was made behind the
        // unchanged state.
        Assert.All(pieces, p => Assert.Same(p.Value, f.Cell(p.Key.col, p.Key.row).item));
    }
}
