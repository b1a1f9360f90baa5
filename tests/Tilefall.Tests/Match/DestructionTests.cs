/*
 * Checks what destroying pieces does to the board, the score, the goals and the effects on screen.
 * A test typically builds a board from text with Board, destroys pieces by direct calls instead of
 * a swap, waits in Settle until no piece is still being destroyed, and compares the rendered board
 * and the score with expected values. No refill runs here, so emptied cells stay empty and render
 * as a dot. Things that live briefly, such as score popups and explosions, must be looked at
 * before Settle, because they are gone afterwards.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Match;

public class DestructionTests
{
    /// <summary>A board whose input is blocked, as during a cascade, so nothing but the destruction acts on it.</summary>
    static BoardFixture Board(string text, string? goals = null, LIMIT limitType = LIMIT.MOVES, int seed = 1)
    {
        var f = BoardFixture.Build(text, goals: goals, limitType: limitType, seed: seed);
        f.LM.DragBlocked = true;
        return f;
    }

    /// <summary>
    /// Searches the world instead of the cells, so a piece that has left its cell but is still
    /// finishing its destruction is found too.
    /// </summary>
    static List<Item> Live() => World.Current.FindObjectsOfType<Item>();

    /// <summary>Runs until every piece under destruction has finished and is gone.</summary>
    static void Settle(BoardFixture f, float seconds = 5)
    {
        // The wait ends as soon as no piece is marked as destroying. It does not cover what comes
        // later, such as a special piece appearing or an effect fading, so tests for those run the
        // host further.
        f.Host.RunUntil(() => !Live().Any(i => i.destroying), seconds, "every destroyed piece to be gone");
        f.Host.ThrowIfErrors();
    }

    static void DestroyAt(BoardFixture f, params (int col, int row)[] cells)
    {
        // The pieces are looked up before the first one is destroyed, since a chain may empty the
        // other cells. Without ToList the lookup would run lazily, between the destructions.
        var pieces = cells.Select(c => f.Piece(c.col, c.row)).ToList();
        foreach (var p in pieces) p.DestroyItem(true, "", false);
    }

    /// <summary>
    /// Trims the rows so that expected boards compare equal whatever spaces or carriage returns
    /// surround a row; spacing inside a row still counts.
    /// </summary>
    static string Rows(string text) => string.Join('\n', text.Split('\n', StringSplitOptions.TrimEntries));

    static AudioClip Clip(string name) => new(name, new float[64]);

    /// <summary>
    /// A plain piece scores 10 and a block or block layer 100. For "[s] R [t]" that gives 10 + 100
    /// + 100 = 210, with nothing for the indestructible block below.
    /// </summary>
    [Theory]
    [InlineData("R G", ". G", 10)]
    [InlineData("R[b] G", ". G", 110)]
    // Both layers of a double block count as block layers; the upper one leaves a block.
    [InlineData("R[bb] G", ".[b] G", 110)]
    [InlineData("R[w] G", ". G", 110)]
    [InlineData("R[bw] G", ".[b] G", 110)]
    // Solid and thriving neighbours are hit, a diagonal one and an indestructible one are not.
    [InlineData("[s] R [t]\nG [u] B", ". . .\nG .[u] B", 210)]
    [InlineData("[s] G\nB R", ".[s] G\nB .", 10)]
    public void A_destroyed_piece_damages_the_obstacles_on_and_next_to_its_cell(string board, string expected, int score)
    {
        var f = Board(board);
        // Finds the red piece, colour 0, row by row from the top. Cells without a piece, such as
        // solid blocks, give null and are passed over.
        var cell = Enumerable.Range(0, f.LM.maxRows).SelectMany(r => Enumerable.Range(0, f.LM.maxCols).Select(c => (c, r)))
            .First(p => f.Cell(p.c, p.r).item?.color == 0);
        DestroyAt(f, cell);
        Settle(f);
        Assert.Equal(Rows(expected), f.Render());
        Assert.Equal(score, LevelManager.Score);
    }

    [Fact]
    public void Block_layers_count_for_the_goal_and_the_blocks_left()
    {
        var f = Board("R[bb] G[b]\nB Y", goals: "BLOCKS count=3 icon=target_blocks");
        int blocksBefore = f.LM.TargetBlocks;
        DestroyAt(f, (0, 0), (1, 0));
        Settle(f);
        // One layer goes from each of the two cells, so the double block still has one left and
        // the count falls by 2, not 3.
        Assert.Equal(blocksBefore - 2, f.LM.TargetBlocks);
        Assert.Equal(2, f.LM.targetObject[0].countCollected);
        // This piece lies next to the remaining block, not on it. A block layer gives way only to
        // the piece on its own cell, so the goal stays at 2.
        DestroyAt(f, (0, 1));
        Settle(f);
        Assert.Equal(".[b] .\n. Y", f.Render());
        Assert.Equal(2, f.LM.targetObject[0].countCollected);
    }

    [Fact]
    public void A_hit_on_a_cell_whose_solid_block_is_gone_passes_on_to_its_own_neighbours()
    {
        var f = Board("[s] [s] [u]\nR G B");
        f.Cell(1, 0).DestroyBlock();
        Assert.Equal(".[s] . .[u]", f.Render().Split('\n')[0]);
        // The cell has no block any more, so this second hit reaches its neighbours: the solid
        // block at 0,0 breaks and the indestructible one at 2,0 stays. Two broken blocks make the
        // 200 points.
        f.Cell(1, 0).DestroyBlock();
        // A direct hit on the indestructible block changes nothing either.
        f.Cell(2, 0).DestroyBlock();
        Assert.Equal(". . .[u]", f.Render().Split('\n')[0]);
        Assert.Equal(200, LevelManager.Score);
        f.Host.RunFor(2);
        Assert.DoesNotContain(f.Cell(0, 0).transform.Children, c => c.gameObject.name == "SolidBlock");
    }

    [Fact]
    public void Thriving_block_destroyed_is_recorded_for_the_cascade()
    {
        var f = Board("R [t]\nG B");
        Assert.False(f.LM.thrivingBlockDestroyed);
        // The thriving block is the right-hand neighbour of this piece and is destroyed by the
        // damage from it, which must set the flag.
        DestroyAt(f, (0, 0));
        Settle(f);
        Assert.True(f.LM.thrivingBlockDestroyed);
        Assert.Equal(". .\nG B", f.Render());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plain_piece_scores_counts_for_its_goals_and_shows_its_score(bool showPopups)
    {
        var f = Board("R R G\nB Y G", goals: "COLLECT color=0 count=3 icon=piece_0\nSCORE count=100000 icon=target_score");
        f.LM.showPopupScores = showPopups;
        DestroyAt(f, (0, 0), (1, 0));
        // Read straight after the call, while the popups still exist. The canvas may be missing
        // altogether when popups are off, and that counts as an empty list.
        var popups = World.Current.FindIncludingInactive("CanvasScore")?.GetComponentsInChildren<TextRenderer>() ?? new();
        if (showPopups)
        {
            Assert.Equal(new[] { "10", "10" }, popups.Select(t => t.text));
            Assert.All(popups, t => Assert.Equal(f.LM.scoresColors[0], t.color));
            Assert.All(popups, t => Assert.Equal(f.LM.scoresColorsOutline[0], t.outlineColor));
        }
        else Assert.Empty(popups);
        Settle(f);
        Assert.Equal(20, LevelManager.Score);
        Assert.Equal(2, f.LM.targetObject[0].countCollected);
        // The score goal advances by the 10 points and by one more for each piece, so two pieces
        // bring it to 22 while the score stands at 20.
        Assert.Equal(2 * (10 + 1), f.LM.targetObject[1].countCollected);
        Assert.Empty(World.Current.FindIncludingInactive("CanvasScore")?.GetComponentsInChildren<TextRenderer>() ?? new());
    }

    [Fact]
    public void A_piece_is_destroyed_once_however_often_effects_reach_it()
    {
        // The merged L lists its corner twice; the corner is also destroyed again directly.
        var f = Board("R R R\nR G B\nR B G", goals: "COLLECT color=0 count=9 icon=piece_0");
        f.LM.lastDraggedItem = null;
        var corner = f.Piece(0, 0);
        var groups = f.LM.combineManager.GetCombine();
        // GetCombine has marked a piece of the L to turn into a special one. Clearing NextType
        // makes all five plain, so that the cells end empty.
        foreach (var piece in groups.SelectMany(g => g)) piece.NextType = ItemsTypes.NONE; // no package left behind
        foreach (var piece in groups.SelectMany(g => g)) piece.DestroyItem(true, "", false);
        corner.DestroyItem(true, "", false);
        Settle(f);
        // The L has five different pieces, so 5 × 10 = 50. A corner counted again for its second
        // listing or for the direct call would raise both the score and the goal.
        Assert.Equal(50, LevelManager.Score);
        Assert.Equal(5, f.LM.targetObject[0].countCollected);
        Assert.Equal(". . .\n. G B\n. B G", f.Render());
    }

    /// <summary>
    /// Scores follow from what is cleared. In the crossing case the row takes three pieces and the
    /// column two more, giving 50; in the last case two pieces and two blocks give 20 + 200 = 220.
    /// </summary>
    [Theory]
    // The line goes at once, colour bombs and ingredients excepted.
    [InlineData("G B G B\nR R- %1 @\nB G B G", 1, 1, "G B G B\n. . %1 @\nB G B G", 20)]
    [InlineData("G R G\nB R| B\nG R G\nB Y B", 1, 1, "G . G\nB . B\nG . G\nB . B", 40)]
    // A vertical piece in the cleared row clears its column too.
    [InlineData("G B G\nR- B| R\nB G B", 0, 1, "G . G\n. . .\nB . B", 50)]
    // A second horizontal piece in the row finds nothing more to destroy.
    [InlineData("G B G\nR- B- R\nB G B", 0, 1, "G B G\n. . .\nB G B", 30)]
    // Solid and thriving blocks in the line go with it.
    [InlineData("G B G B\nR- [s] R [t]\nB G B G", 0, 1, "G B G B\n. . . .\nB G B G", 220)]
    public void A_striped_piece_clears_its_line_with_chains(string board, int col, int row, string expected, int score)
    {
        var f = Board(board);
        DestroyAt(f, (col, row));
        // Striped pieces and their chains are taken off the board within the call.
        Assert.DoesNotContain(f.LM.GetItems(), i => i != null && i.currentType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED);
        Settle(f);
        Assert.Equal(Rows(expected), f.Render());
        Assert.Equal(score, LevelManager.Score);
    }

    /// <summary>
    /// A package clears the 3 × 3 cells around it: nine pieces and 90 points in the open, four and
    /// 40 in a corner. In the chained case the two squares together cover columns 0 to 3 of rows 0
    /// to 2, twelve cells, of which the colour bomb and the ingredient stay, leaving ten pieces and
    /// 100 points.
    /// </summary>
    [Theory]
    [InlineData("G B G B G\nB R G B R\nG B R* B G\nB R G B R\nG B G B G", 2, 2,
        "G B G B G\nB . . . R\nG . . . G\nB . . . R\nG B G B G", 90)]
    // At a corner the block is clamped: each piece goes once.
    [InlineData("R* B G\nB G B\nG B G", 0, 0, ". . G\n. . B\nG B G", 40)]
    [InlineData("G B R*\nB G B\nG B G", 2, 0, "G . .\nB . .\nG B G", 40)]
    // A package in the block explodes in turn; colour bombs and ingredients stay.
    [InlineData("G B G B G\nB R* Y* B R\nG @ B %1 G\nB R G B R", 1, 1,
        ". . . . G\n. . . . R\n. @ . %1 G\nB R G B R", 100)]
    public void A_package_explodes_the_cells_around_it(string board, int col, int row, string expected, int score)
    {
        var f = Board(board);
        DestroyAt(f, (col, row));
        Settle(f);
        Assert.Equal(Rows(expected), f.Render());
        Assert.Equal(score, LevelManager.Score);
    }

    [Fact]
    public void Colour_destruction_takes_every_piece_of_the_colour_and_fires_the_special_ones()
    {
        var f = Board("R G B @\nG R- G B\nB G R* G\nY Y G Y");
        // Calling DestroyColor directly fixes the colour to 0, and the bomb it is called on stays
        // on the board. The package at 2,2 clears columns 1 to 3 of rows 1 to 3, so in the lower
        // rows only column 0 keeps pieces.
        f.Piece(3, 0).DestroyColor(0);
        Settle(f);
        // R- clears its row, R* the block around it.
        Assert.Equal(Rows(". G B @\n. . . .\nB . . .\nY . . ."), f.Render());
    }

    /// <summary>
    /// At step k, counted from 0, the sweep takes columns col + k and col - 1 - k, as far as they
    /// exist. From column 4 that is 4 and 3 first and 8 alone at the end; from column 0 there is no
    /// left side.
    /// </summary>
    [Theory]
    // (sweep column, columns destroyed at each step)
    [InlineData(4, "3,4 2,5 1,6 0,7 8")]
    [InlineData(0, "0 1 2 3 4 5 6 7 8")]
    [InlineData(8, "7,8 6 5 4 3 2 1 0")]
    public void Two_colour_bombs_sweep_the_board_outwards_one_column_per_side_per_step(int col, string steps)
    {
        var f = Board("R G B @ R G B Y R\nG %1 R G B Y R G B");
        // Maps a column to the frame in which a piece of it was first seen missing or being
        // destroyed.
        var firstSeen = new Dictionary<int, long>();
        void Look()
        {
            for (int c = 0; c < 9; c++)
                if (!firstSeen.ContainsKey(c) && f.LM.GetColumn(c).Any(i => i == null || i.destroying))
                    firstSeen[c] = World.Current.Time.frameCount;
        }
        f.LM.DestroyDoubleBomb(col);
        // The first step happens within the call, so it is recorded here before any frame runs.
        Look();
        f.Host.RunUntil(() => { Look(); return firstSeen.Count == 9 && !Live().Any(); }, 6, "the sweep to empty the board");
        // Columns first seen in the same frame make up one step, which is how "3,4" comes about.
        var order = firstSeen.GroupBy(kv => kv.Value).OrderBy(g => g.Key).Select(g => string.Join(',', g.Select(kv => kv.Key)));
        Assert.Equal(steps, string.Join(' ', order));
        // The board has 9 × 2 pieces. Unlike a stripe or a package, the sweep also takes the
        // colour bomb and the ingredient, and they score 10 like the rest.
        Assert.Equal(18 * 10, LevelManager.Score);
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(GameState.Playing, 1)]
    [InlineData(GameState.PreWinAnimations, 2)]
    public void A_destroyed_colour_bomb_clears_a_colour_only_before_the_win(GameState state, int piecesGone)
    {
        var f = Board("R @ R\nG G R");
        f.LM.gameStatus = state;
        f.Piece(1, 0).DestroyItem(false, "", false);
        var gone = Live().Where(i => i.destroying).ToList();
        // Despite the parameter's name this counts colours, not pieces. A bomb has a colour of its
        // own, so 1 means that it went alone and 2 that one further colour went with it.
        Assert.Equal(piecesGone, gone.Select(i => i.color).Distinct().Count());
        // Which colour is cleared is not fixed, so the check is that no surviving piece shares a
        // colour with the destroyed ones.
        if (state == GameState.PreWinAnimations)
            Assert.All(Live().Where(i => !i.destroying), i => Assert.DoesNotContain(i.color, gone.Select(g => g.color)));
    }

    [Theory]
    [InlineData(ItemsTypes.HORIZONTAL_STRIPPED, "G R- B")]
    [InlineData(ItemsTypes.VERTICAL_STRIPPED, "G R| B")]
    [InlineData(ItemsTypes.PACKAGE, "G R* B")]
    [InlineData(ItemsTypes.BOMB, "G @ B")]
    public void A_marked_piece_leaves_its_special_piece_on_its_cell(ItemsTypes kind, string expected)
    {
        var f = Board("G R B\nB Y G");
        var marked = f.Piece(1, 0);
        marked.NextType = kind;
        marked.DestroyItem(true, "", false);
        Settle(f);
        // Settle only waits for the old piece to go; the special piece may still be appearing on
        // the cell, so a second wait is needed.
        f.Host.RunUntil(() => f.Cell(1, 0).item is { appeared: true } s && s.currentType == kind, 3, "the special piece to appear");
        Assert.Equal(expected, f.Render().Split('\n')[0]);
        // Striped pieces and packages keep the red of the marked piece, while a colour bomb takes
        // BombColor.
        Assert.Equal(kind == ItemsTypes.BOMB ? Item.BombColor : 0, f.Cell(1, 0).item!.color);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void Destruction_counts_as_finished_only_when_the_cell_has_been_dealt_with()
    {
        var f = Board("G R[b] B\nB Y G");
        var marked = f.Piece(1, 0);
        marked.NextType = ItemsTypes.PACKAGE;
        marked.DestroyItem(true, "", false);
        // Steps one frame at a time to stop at the first frame that reports completion; running on
        // would hide a report made too early. The limit of 120 frames keeps a failure from looping
        // forever.
        for (int frame = 0; frame < 120 && !f.LM.IsAllDestoyFinished(); frame++) f.Host.Step();
        Assert.True(f.LM.IsAllDestoyFinished());
        Assert.NotNull(f.Cell(1, 0).item);
        // At that moment the block layer must be gone and the new piece already in place.
        Assert.Equal(SquareTypes.EMPTY, f.Cell(1, 0).type);
    }

    [Fact]
    public void Every_plain_piece_is_reported_even_when_the_explosion_pool_is_exhausted()
    {
        var f = Board("R G B Y P\nG B Y P R\nB Y P R G\nY P R G B\nP R G B Y\nR G B Y P");
        var sounds = SoundBase.Instance!;
        // Both clip names start with "pop", so the counts below hold whichever of the two is
        // played.
        sounds.destroy = new[] { Clip("pop1"), Clip("pop2") };
        var first = Live().Take(24).ToList();
        foreach (var p in first) p.DestroyItem(true, "", false);
        // 24 pieces are destroyed at once, but the pool yields 20 explosions, and 20 pop sounds
        // are heard.
        Assert.Equal(20, f.LM.itemExplPool.Count(e => e!.GetComponent<SpriteRenderer>()!.enabled));
        Assert.Equal(20, f.Host.Audio.History.Count(h => h.Clip.StartsWith("pop")));

        // Half a second on, the pool is still busy: the rest get no explosion, and one is led out of its destroy clip.
        f.Host.RunFor(0.15f);
        var rest = Live().Where(i => !i.destroying).ToList();
        Assert.Equal(6, rest.Count);
        foreach (var p in rest) p.DestroyItem(true, "", false);
        f.Host.Step();
        // Takes the piece out of its destroy animation, so its destruction has to finish without
        // that clip reaching its end. The score of 300 shows that all 30 pieces were still
        // reported.
        rest[0].anim!.SetTrigger("appear");
        Settle(f, 3);
        Assert.Empty(Live());
        Assert.True(f.LM.IsAllDestoyFinished());
        Assert.Equal(300, LevelManager.Score);
        Assert.Equal(20, f.Host.Audio.History.Count(h => h.Clip.StartsWith("pop")));

        // By now the explosions have run out: their renderers are off and the pool can hand one
        // out again.
        f.Host.RunFor(1.2f);
        Assert.All(f.LM.itemExplPool, e => Assert.False(e!.GetComponent<SpriteRenderer>()!.enabled));
        Assert.NotNull(f.LM.GetExplFromPool());
    }

    [Fact]
    public void Effects_appear_with_their_piece_and_are_all_gone_a_little_later()
    {
        var f = Board("R G B Y\nG R* Y| P\nB Y R G\nY B G B");
        f.Piece(2, 1).DestroyItem(true, "", false);
        f.Piece(1, 1).DestroyItem(true, "", false);
        f.Piece(3, 0).DestroyColor(3);
        var stripe = World.Current.FindObjectsOfType<Transform>().Single(t => t.gameObject.name == "StripesEffect");
        // The one striped piece on the board is vertical, so its effect is turned by 90 degrees.
        Assert.Equal(90, stripe.rotation);
        Assert.Contains(World.Current.FindObjectsOfType<Transform>(), t => t.gameObject.name == "Replace");
        // The package's firework is looked for a little after the call; it takes the score colour
        // of the red package.
        f.Host.RunFor(0.2f);
        var firework = World.Current.FindObjectsOfType<Firework>().Single();
        Assert.Equal(f.LM.scoresColors[0], firework.startColor);
        f.Host.RunFor(3);
        // Effects are matched by object name, so an effect renamed elsewhere has to be renamed
        // here as well.
        string[] transient = { "StripesEffect", "Replace", "Firework", "PopupScore", "5sec" };
        Assert.DoesNotContain(World.Current.FindObjectsOfType<Transform>(), t => transient.Contains(t.gameObject.name));
        Assert.All(f.LM.itemExplPool, e => Assert.False(e!.GetComponent<SpriteRenderer>()!.enabled));
        f.Host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(GameState.Playing, 35)]
    [InlineData(GameState.RegenLevel, 30)]
    public void A_time_bonus_piece_adds_five_seconds_while_playing(GameState state, int limit)
    {
        var f = Board("R G B\nG B R", limitType: LIMIT.TIME);
        LevelManager.Session.SetLimit(30);
        var piece = f.Piece(0, 0);
        // The bonus is a child object named "5sec", so the clone must be given exactly that name.
        GameObject.Instantiate(Templates.FiveSec, null, piece.transform).name = "5sec";
        f.LM.gameStatus = state;
        piece.DestroyItem(true, "", false);
        Assert.Equal(limit, f.LM.Limit);
        var marker = World.Current.Find("5sec");
        Assert.NotNull(marker);
        // The marker has been detached from the piece, which lets it outlast the piece for about a
        // second. This holds in both game states, whether or not the time was added.
        Assert.Null(marker.transform.parent);
        Settle(f);
        f.Host.RunFor(1.1f);
        Assert.Null(World.Current.Find("5sec"));
    }

    /// <summary>
    /// The plain pieces are the R and the B. With effects, the block under the R breaks and gives
    /// the 100 points and the R counts for its goal, but neither piece adds its 10. Without
    /// effects, block, score and goal are untouched.
    /// </summary>
    [Theory]
    [InlineData(true, ".[b] G- %1\n. @ Y*", 0)]
    [InlineData(false, ". G- %1\n. @ Y*", 100)]
    public void Clearing_for_a_new_board_removes_only_plain_pieces_without_scoring_them(bool withoutEffects, string expected, int score)
    {
        var f = Board("R[b] G- %1\nB @ Y*", goals: "COLLECT color=0 count=5 icon=piece_0");
        f.LM.DestroyItems(withoutEffects);
        Assert.Null(f.Cell(0, 0).item);
        if (withoutEffects) Assert.DoesNotContain(Live(), i => i.destroying);
        f.Host.RunFor(1.2f);
        Assert.Equal(Rows(expected), f.Render());
        Assert.Equal(score, LevelManager.Score);
        Assert.Equal(withoutEffects ? 0 : 1, f.LM.targetObject[0].countCollected);
        Assert.Equal(4, Live().Count);
        f.Host.ThrowIfErrors();
    }

    [Fact]
    public void A_thriving_block_takes_its_cell_without_scoring_the_piece_on_it()
    {
        var f = Board("R G\nB Y");
        var victim = f.Piece(0, 0);
        var cell = f.Cell(0, 0);
        f.LM.CreateObstacles(0, 0, cell.gameObject, SquareTypes.THRIVING);
        // The cell lets go of its piece within the call, while the piece object itself is gone
        // after the next frame.
        Assert.Null(cell.item);
        f.Host.Step();
        Assert.False(victim.Alive());
        Assert.Equal(".[t] G\nB Y", f.Render());
        Assert.Equal(0, LevelManager.Score);
    }
}
