/*
 * Follows the lesson of level 1: the hinted move is lifted above a dimmed board, a glove shows the
 * direction, and the first press ends it. ShowLesson starts the level and returns once the overlay
 * is active, and the tests then compare the drawing order of pieces and cells with that of the
 * dimming. The move comes from AI.THIS, whose list the TutorialManager shares. Levels are changed
 * by storing OpenLevel and then setting the status to PrepareGame, in that order.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

public class TutorialTests
{
    /// <summary>
    /// The overlay is inactive whenever no lesson shows, so the search has to include inactive
    /// objects.
    /// </summary>
    static GameObject Overlay(HeadlessHost host) => host.World.FindIncludingInactive("Level/TutorialManager/Tutorial")!;

    static TutorialManager Manager(HeadlessHost host) =>
        host.World.FindIncludingInactive("Level/TutorialManager")!.GetComponent<TutorialManager>()!;

    static HeadlessHost ShowLesson(IPreferences? prefs = null)
    {
        var host = TestGame.StartLevel(1, prefs: prefs);
        host.RunUntil(() => Overlay(host).activeSelf, 5, "the lesson showing");
        return host;
    }

    /// <summary>
    /// Turns the piece's place in the world into a screen point and presses there as a player
    /// would. The step at the end lets the game respond before anything is checked.
    /// </summary>
    static void PressAndRelease(HeadlessHost host, Item piece)
    {
        var at = host.WorldToScreen(piece.transform.position);
        host.Press(at);
        host.Release(at);
        host.Step();
    }

    /// <summary>
    /// Finds a piece that is not part of the hinted move, to show that a press anywhere on the
    /// board ends the lesson. Missing squares and empty ones are passed over.
    /// </summary>
    static Item PieceOutsideTheMove(TutorialManager manager)
    {
        var lm = LevelManager.THIS;
        return lm.squaresArray.Select(s => s?.item).First(i => i != null && !manager.items.Contains(i))!;
    }

    [Fact]
    public void Level_one_lifts_the_hinted_move_above_the_dimming_until_the_first_press_and_only_once_a_run()
    {
        var prefs = new MemoryPreferences();
        var host = ShowLesson(prefs);
        var manager = Manager(host);
        var lm = LevelManager.THIS;

        Assert.Same(AI.THIS!.nextMoveItems, manager.items);
        Assert.Equal(3, manager.items.Count);
        foreach (var square in lm.squaresArray)
        {
            if (square?.item is not { } item) continue;
            bool lifted = manager.items.Contains(item);
            // The dimming is drawn at order 3. Lifted pieces at 6 and their cells at 4 lie above
            // it, and the other pieces at 2 lie below.
            Assert.Equal(lifted ? 6 : 2, item.sprRenderer.sortingOrder);
            Assert.Equal(lifted ? 4 : 0, square.background!.sortingOrder);
            // Lifted cells join the pieces' layer: only there do they draw above the dimming.
            Assert.Equal(lifted ? SortingLayerNames.Items : SortingLayerNames.Board, square.background.sortingLayerName);
        }
        var dim = Overlay(host).transform.Find("Dim")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(SortingLayerNames.Items, dim.sortingLayerName);
        Assert.InRange(dim.sortingOrder, 3, 3);

        PressAndRelease(host, PieceOutsideTheMove(manager));
        Assert.False(Overlay(host).activeSelf);
        Assert.True(manager.showed);
        // After the press, the pieces and cells of the move must be back at their usual order and
        // layer, or they would go on standing out from the board.
        foreach (var item in manager.items)
        {
            Assert.Equal(2, item.sprRenderer.sortingOrder);
            Assert.Equal(0, item.square.background!.sortingOrder);
            Assert.Equal(SortingLayerNames.Board, item.square.background.sortingLayerName);
        }

        // Level 1 again in the same run: no lesson.
        lm.gameStatus = GameState.Map;
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15);
        host.RunFor(3);
        // A move has been found again, so the missing lesson is not merely due to having nothing
        // to show.
        Assert.NotEmpty(AI.THIS!.nextMoveItems!);
        Assert.False(Overlay(host).activeSelf);
        host.ThrowIfErrors();

        // A new run of the program shows it again.
        var again = ShowLesson(prefs);
        // The same preferences were passed in, so having seen the lesson is remembered for the run
        // and not stored.
        Assert.Equal(3, Manager(again).items.Count);
        again.ThrowIfErrors();
    }

    [Fact]
    public void Other_levels_never_show_the_lesson_and_their_moves_are_not_shown_on_level_one()
    {
        var host = TestGame.StartLevel(2);
        // Long enough for a move to be found on level 2, which the next check confirms. The lesson
        // must stay away even so.
        host.RunFor(4);
        Assert.NotEmpty(AI.THIS!.nextMoveItems!);
        Assert.False(Overlay(host).activeSelf);

        var lm = LevelManager.THIS;
        lm.gameStatus = GameState.Map;
        host.World.Prefs.SetInt("OpenLevel", 1);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => Overlay(host).activeSelf, 20, "the lesson showing on level 1");
        // The lifted pieces are this board's, not the last level's.
        Assert.All(Manager(host).items, i => Assert.Same(i, i.square.item));
        // A list left over from level 2 would hold destroyed pieces, or pieces that no longer fill
        // their square.
        Assert.All(Manager(host).items, i => Assert.False(i.gameObject.IsDestroyed));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Leaving_level_one_without_a_press_takes_the_lesson_away_and_brings_it_back_next_time_only()
    {
        var host = ShowLesson();
        var manager = Manager(host);
        // A copy, because the manager's own list may change once the level is left.
        var lifted = manager.items.ToList();
        var lm = LevelManager.THIS;

        // Escape, then Quit: the board was never pressed.
        lm.gameStatus = GameState.Map;
        host.Step();
        Assert.False(Overlay(host).activeSelf);
        // Only a press counts as having seen the lesson. Leaving the level keeps it due for the
        // next visit.
        Assert.False(manager.showed);
        // Pieces may have been destroyed on leaving, so only those still alive are checked for
        // their usual order.
        Assert.All(lifted.Where(i => i.Alive()), i => Assert.Equal(2, i.sprRenderer.sortingOrder));

        host.World.Prefs.SetInt("OpenLevel", 2);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15, "level 2 reaching Playing");
        // The lesson appears some time after Playing begins, so an immediate check would prove
        // little.
        host.RunFor(3);
        Assert.False(Overlay(host).activeSelf);

        lm.gameStatus = GameState.Map;
        host.World.Prefs.SetInt("OpenLevel", 1);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => Overlay(host).activeSelf, 20, "the lesson showing on level 1 again");
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_glove_slides_from_the_piece_to_move_one_unit_a_second_and_starts_again()
    {
        var host = ShowLesson();
        var ai = AI.THIS!;
        var hand = Overlay(host).transform.Find("Hand")!;
        var piece = ai.tipItem!.transform.position;
        // The glove starts half a unit to the right of the piece and one unit below it, not on its
        // centre.
        var start = new Vector2(piece.X + 0.5f, piece.Y - 1f);
        Vector2 HandAt() => new(hand.position.X, hand.position.Y);

        Assert.True(Vector2.Distance(start, HandAt()) < 0.05f, $"hand at {HandAt()}, expected {start}");
        host.RunFor(0.5f);
        // Half a second at one unit a second is half a unit along the move: from (2, 1) with
        // direction (1, 0), the glove should be near (2.5, 1).
        var half = start + ai.vDirection * 0.5f;
        Assert.True(Vector2.Distance(half, HandAt()) < 0.08f, $"hand at {HandAt()}, expected {half}");
        host.RunFor(0.65f);
        // 1.15 seconds have passed in all. The one-unit slide has ended and begun again about 0.15
        // units ago, which is why the tolerance is wider here.
        Assert.True(Vector2.Distance(start, HandAt()) < 0.3f, $"hand at {HandAt()}, expected it back near {start}");
        host.ThrowIfErrors();
    }
}
