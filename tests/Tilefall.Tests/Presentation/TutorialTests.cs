/*
 * Checks the lessons that lift a possible move above a dimmed board and slide a glove along it:
 * the swap lesson of level 1 and the special piece lesson of later levels. The move comes from the
 * AI's hint or from TutorialManager.SpecialMove; the manager holds its pieces in items and says
 * through HandPiece and HandDirection what to drag. The tests wait for the overlay, act on the
 * board by pointer, by key or by setting gameStatus, and read the sorting orders, the text and the
 * overlay's state. The swap lesson is remembered for a run of the program, the special piece
 * lesson in the profile.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Presentation;

public class TutorialTests
{
    /// <summary>
    /// Looks among inactive objects too, because the overlay is switched off while no lesson shows
    /// and the tests have to read that state.
    /// </summary>
    static GameObject Overlay(HeadlessHost host) => host.World.FindIncludingInactive("Level/TutorialManager/Tutorial")!;

    static TutorialManager Manager(HeadlessHost host) =>
        host.World.FindIncludingInactive("Level/TutorialManager")!.GetComponent<TutorialManager>()!;

    /// <summary>
    /// Returns with the lesson on the screen, or fails after 5 seconds. Passing the same prefs
    /// again stands for a new run of the program on the same profile.
    /// </summary>
    static HeadlessHost ShowLesson(IPreferences? prefs = null)
    {
        var host = TestGame.StartLevel(1, prefs: prefs);
        host.RunUntil(() => Overlay(host).activeSelf, 5, "the lesson showing");
        return host;
    }

    /// <summary>
    /// Press and release share one point, so this is a tap and can't turn into a swap. The step at
    /// the end lets the game handle it before the caller looks.
    /// </summary>
    static void PressAndRelease(HeadlessHost host, Item piece)
    {
        var at = host.WorldToScreen(piece.transform.position);
        host.Press(at);
        host.Release(at);
        host.Step();
    }

    /// <summary>
    /// Skips empty cells and takes the first piece the lesson does not use. First throws if there
    /// is none, so a test can't go on with a wrong piece.
    /// </summary>
    static Item PieceOutsideTheMove(TutorialManager manager)
    {
        var lm = LevelManager.THIS;
        return lm.squaresArray.Select(s => s?.item).First(i => i != null && !manager.items.Contains(i))!;
    }

    static UIText LessonText(HeadlessHost host) => host.World.FindIncludingInactive("Level/Canvas/LessonText")!.GetComponent<UIText>()!;

    static void DragShownSwap(HeadlessHost host, TutorialManager manager)
    {
        // The drag is worked out from the manager's current hint, so it has to happen while the
        // lesson shows. With a direction of (1, 0) it ends 1.2 units to the right of the piece.
        var from = manager.HandPiece!.transform.position;
        var d = manager.HandDirection;
        host.Drag(from, from + new Vector3(d.X * 1.2f, d.Y * 1.2f, 0));
    }

    [Fact]
    public void A_key_pick_is_judged_by_the_piece_picked_not_by_where_the_pointer_stands()
    {
        var host = ShowLesson();
        var manager = Manager(host);
        var lm = LevelManager.THIS;
        // The pointer rests on a piece of the move the whole time: only the keys say which piece is meant.
        host.MovePointer(host.WorldToScreen(manager.HandPiece!.transform.position));
        host.Step();

        lm.KeyPick(manager.HandPiece!);
        // Picking the glove's own piece counts as following the lesson: it is selected without a
        // nudge.
        Assert.Equal(0, manager.Nudges);
        Assert.Same(manager.HandPiece, lm.selectedItem);
        lm.KeyPick(PieceOutsideTheMove(manager));
        // The pointer still rests on a piece of the move, so this nudge can come only from the
        // piece that was picked.
        Assert.Equal(1, manager.Nudges);
        Assert.True(Overlay(host).activeSelf);
    }

    [Fact]
    public void Level_one_lifts_the_hinted_move_above_the_dimming_says_what_to_do_and_stays_until_that_swap_is_made_once_a_run()
    {
        var prefs = new MemoryPreferences();
        var host = ShowLesson(prefs);
        var manager = Manager(host);
        var lm = LevelManager.THIS;

        // The same list object, not an equal one: the lesson shows exactly the move the AI is
        // hinting at.
        Assert.Same(AI.THIS!.nextMoveItems, manager.items);
        Assert.Equal(3, manager.items.Count);
        Assert.Same(AI.THIS.tipItem, manager.HandPiece);
        foreach (var square in lm.squaresArray)
        {
            if (square?.item is not { } item) continue;
            bool lifted = manager.items.Contains(item);
            // The dimming has order 3 in the Items layer. Pieces at 2 fall below it, while lifted
            // backgrounds at 4 and lifted pieces at 6 stand above it, with each piece still in
            // front of its cell.
            Assert.Equal(lifted ? 6 : 2, item.sprRenderer.sortingOrder);
            Assert.Equal(lifted ? 4 : 0, square.background!.sortingOrder);
            // Lifted cells join the pieces' layer: only there do they draw above the dimming.
            Assert.Equal(lifted ? SortingLayerNames.Items : SortingLayerNames.Board, square.background.sortingLayerName);
        }
        var dim = Overlay(host).transform.Find("Dim")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(SortingLayerNames.Items, dim.sortingLayerName);
        Assert.InRange(dim.sortingOrder, 3, 3);
        Assert.True(LessonText(host).gameObject.activeInHierarchy);
        Assert.Equal(TutorialManager.SwapText, LessonText(host).text);

        // A press away from the move nudges the glove; the lesson stays.
        PressAndRelease(host, PieceOutsideTheMove(manager));
        Assert.Equal(1, manager.Nudges);
        Assert.True(Overlay(host).activeSelf);
        Assert.False(manager.showed);
        host.RunFor(0.2f);

        // Copied before the swap, so that the check further down still has the pieces that were
        // lifted, whatever becomes of the manager's list.
        var moved = manager.items.ToList();
        DragShownSwap(host, manager);
        host.RunUntil(() => lm.moveID == 1, 3, "the shown swap");
        host.Step();
        Assert.False(Overlay(host).activeSelf);
        Assert.False(LessonText(host).gameObject.activeSelf);
        Assert.True(manager.showed);
        // The swap makes a match, so some of the lifted pieces may be gone or on their way out.
        // Those that stay must be back at the normal order.
        foreach (var item in moved.Where(i => i.Alive() && !i.destroying))
            Assert.Equal(2, item.sprRenderer.sortingOrder);

        // Level 1 again in the same run: no lesson.
        host.RunUntil(() => Bot.BoardIsStill(lm), 10);
        // Going to Map and then to PrepareGame plays the level again within the same run. The
        // board has to be still first, so that no move is left unfinished.
        lm.gameStatus = GameState.Map;
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15);
        host.RunFor(3);
        // A move is there to be shown, so the missing lesson is down to its having been given and
        // not to a lack of hints.
        Assert.NotEmpty(AI.THIS!.nextMoveItems!);
        Assert.False(Overlay(host).activeSelf);
        host.ThrowIfErrors();

        // A new run of the program shows it again.
        var again = ShowLesson(prefs);
        // The profile is the one from the first run, so a finished swap lesson is not held back by
        // anything stored in it.
        Assert.Equal(3, Manager(again).items.Count);
        again.ThrowIfErrors();
    }

    [Fact]
    public void Another_swap_moves_the_lesson_to_the_next_move_found()
    {
        var host = ShowLesson();
        var manager = Manager(host);
        var lm = LevelManager.THIS;
        var shown = manager.items;
        // Neither end of this move belongs to the lesson, so the drag is a valid swap but not the
        // shown one.
        var other = Bot.PossibleMoves(lm).First(m => !shown.Contains(m.from.item!) && !shown.Contains(m.to.item!));
        host.Drag(other.from.transform.position, other.to.transform.position);
        host.RunUntil(() => lm.moveID == 1, 3, "the other swap");
        host.Step();
        Assert.False(Overlay(host).activeSelf); // not over a board that moves
        Assert.False(manager.showed);

        host.RunUntil(() => Overlay(host).activeSelf, 15, "the lesson on the next move");
        Assert.Same(AI.THIS!.nextMoveItems, manager.items);
        // A piece that has left the board no longer matches the item of its square, so this
        // catches a lesson left on stale pieces.
        Assert.All(manager.items, i => Assert.Same(i, i.square.item));
        Assert.Equal(6, manager.items[0].sprRenderer.sortingOrder);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Other_levels_never_show_the_lesson_and_their_moves_are_not_shown_on_level_one()
    {
        var host = TestGame.StartLevel(2);
        host.RunFor(4);
        // Level 2 does have a hint at this point, which makes the hidden overlay a decision and
        // not a coincidence.
        Assert.NotEmpty(AI.THIS!.nextMoveItems!);
        Assert.False(Overlay(host).activeSelf);

        var lm = LevelManager.THIS;
        lm.gameStatus = GameState.Map;
        // The level to open is set before PrepareGame, which is the state that starts it.
        host.World.Prefs.SetInt("OpenLevel", 1);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => Overlay(host).activeSelf, 20, "the lesson showing on level 1");
        // The lifted pieces are this board's, not the last level's.
        Assert.All(Manager(host).items, i => Assert.Same(i, i.square.item));
        Assert.All(Manager(host).items, i => Assert.False(i.gameObject.IsDestroyed));
        host.ThrowIfErrors();
    }

    [Fact]
    public void Leaving_level_one_without_a_press_takes_the_lesson_away_and_brings_it_back_next_time_only()
    {
        var host = ShowLesson();
        var manager = Manager(host);
        // Kept as a copy, since the pieces are checked after the lesson has been taken away.
        var lifted = manager.items.ToList();
        var lm = LevelManager.THIS;

        // Escape, then Quit: the board was never pressed.
        lm.gameStatus = GameState.Map;
        host.Step();
        Assert.False(Overlay(host).activeSelf);
        Assert.False(manager.showed);
        Assert.All(lifted.Where(i => i.Alive()), i => Assert.Equal(2, i.sprRenderer.sortingOrder));

        host.World.Prefs.SetInt("OpenLevel", 2);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => lm.gameStatus == GameState.Playing, 15, "level 2 reaching Playing");
        host.RunFor(3);
        Assert.False(Overlay(host).activeSelf);

        // The lesson was left without the swap and showed stayed false, so level 1 has to offer it
        // again, after a level that did not.
        lm.gameStatus = GameState.Map;
        host.World.Prefs.SetInt("OpenLevel", 1);
        lm.gameStatus = GameState.PrepareGame;
        host.RunUntil(() => Overlay(host).activeSelf, 20, "the lesson showing on level 1 again");
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_first_level_after_the_first_whose_board_offers_four_in_a_line_shows_how_a_special_piece_is_made_once_per_profile()
    {
        // Boards are dealt by the seed: the first seeds' level 2 either offers four in a line at the start or not.
        MemoryPreferences prefs = null!;
        HeadlessHost host = null!;
        LevelManager lm = null!;
        bool withoutOne = false;
        // Tries one seed after another until a board offers the special move. Boards without one
        // go through the checks at the end of the loop; if no seed had one, reading Value below
        // would throw.
        for (int seed = 1; seed <= 30; seed++)
        {
            prefs = new MemoryPreferences();
            host = TestGame.Start(seed: seed, prefs: prefs);
            // Cleared after Start and before the scene loads, so the profile counts as not yet
            // taught.
            prefs.DeleteKey("Taught.SpecialPiece");
            host.LoadScene(GameScene.Name);
            host.RunFor(0.3f);
            lm = LevelManager.THIS;
            // Goes through the level panel and its Play button as a player would, because a level
            // started by StartLevel does not give this lesson.
            InitScript.Instance!.OpenLevelPanel(2);
            host.RunFor(0.5f);
            host.Click("CanvasGlobal/MenuPlay/Image/Play");
            host.RunUntil(() => lm.gameStatus == GameState.Playing, 10, "level 2 starting");
            host.RunUntil(() => Bot.BoardIsStill(lm), 5);
            host.Step();
            if (TutorialManager.SpecialMove(lm) != null) break;
            // No such move: no lesson, and none given.
            Assert.Null(Manager(host).Showing);
            Assert.False(Overlay(host).activeSelf);
            withoutOne = true;
        }
        // Makes sure that the checks for a board without the move ran at least once; otherwise
        // they could pass unused.
        Assert.True(withoutOne, "the first seed's board was expected to offer no four in a line");
        var manager = Manager(host);

        var swap = TutorialManager.SpecialMove(lm)!.Value;
        Assert.Equal(4, swap.DraggedCount);
        Assert.Equal(HandLesson.SpecialPiece, manager.Showing);
        Assert.True(Overlay(host).activeSelf);
        Assert.Same(lm.PieceOn(swap.From), manager.HandPiece);
        Assert.Equal(4, manager.items.Count); // the piece to move and the three it lines up with
        Assert.All(manager.items, i => Assert.Equal(6, i.sprRenderer.sortingOrder));
        Assert.StartsWith("Four in a line leave a striped piece", LessonText(host).text);

        DragShownSwap(host, manager);
        host.RunUntil(() => lm.moveID == 1, 3, "the shown swap");
        host.Step();
        Assert.Null(manager.Showing);
        // The lesson is written to the profile as soon as its swap is made, before the striped
        // piece appears.
        Assert.Equal(1, prefs.GetInt("Taught.SpecialPiece"));
        host.RunUntil(() => lm.GetLiveItems().Any(i => i.currentType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED), 3, "the striped piece");
        host.RunUntil(() => Bot.BoardIsStill(lm), 10);
        host.RunFor(1);
        Assert.Null(manager.Showing); // given once
        host.ThrowIfErrors();

        // The level makers' entry skips it, like the introductions.
        HeadlessHost? straight = null;
        // Looks for a board that does offer the move, since a missing lesson would prove nothing
        // on one that does not.
        for (int seed = 1; seed <= 30 && straight == null; seed++)
        {
            var tried = TestGame.StartLevel(2, seed: seed, prefs: new MemoryPreferences());
            tried.RunFor(2);
            if (TutorialManager.SpecialMove(LevelManager.THIS) != null) straight = tried;
        }
        Assert.NotNull(straight);
        Assert.Null(Manager(straight).Showing);
        straight.ThrowIfErrors();
    }

    [Fact]
    public void The_glove_slides_from_the_piece_to_move_one_unit_a_second_and_starts_again()
    {
        var host = ShowLesson();
        var ai = AI.THIS!;
        var hand = Overlay(host).transform.Find("Hand")!;
        var piece = ai.tipItem!.transform.position;
        // The glove starts half a unit right of the piece and one unit below it: for a piece at
        // (2, 3) that is (2.5, 2).
        var start = new Vector2(piece.X + 0.5f, piece.Y - 1f);
        Vector2 HandAt() => new(hand.position.X, hand.position.Y);

        Assert.True(Vector2.Distance(start, HandAt()) < 0.05f, $"hand at {HandAt()}, expected {start}");
        host.RunFor(0.5f);
        var half = start + ai.vDirection * 0.5f;
        Assert.True(Vector2.Distance(half, HandAt()) < 0.08f, $"hand at {HandAt()}, expected {half}");
        // 1.15 seconds in all. A glove that started again after one unit is about 0.15 from its
        // start, within the 0.3 allowed; one that kept going would be 1.15 away.
        host.RunFor(0.65f);
        Assert.True(Vector2.Distance(start, HandAt()) < 0.3f, $"hand at {HandAt()}, expected it back near {start}");
        host.ThrowIfErrors();
    }
}
