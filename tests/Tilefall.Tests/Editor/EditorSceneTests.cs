/*
 * Drives the editor's scene in a headless host with a simulated pointer and keys, then checks the
 * session, the objects on the screen and the files in the folder. Start opens a session on a
 * temporary folder, installs the game and the editor, and loads the editor's scene. From there the
 * tests reach the session through the static EditorSession.Current. Cell turns a column and row
 * into a screen point to click, and Digits reads the same cell back from the edit. Input set by
 * hand takes effect as the host steps, so a step or a few frames come before the checks.
 */
using Tilefall.Editor;
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Editor;

/// <summary>The editor's screen in the headless host, driven by the pointer and the keys as a maker would.</summary>
public class EditorSceneTests
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    static HeadlessHost Start(string folder, int? level = null)
    {
        var prefs = new MemoryPreferences();
        // Stores 1 under the key of each lesson before the host starts, so the game runs as for a
        // player who has already been taught them.
        foreach (var lesson in Enum.GetValues<Lesson>()) StoredKeys.Taught(lesson).Set(prefs, 1);
        var session = EditorSession.Open(folder, Shipped, level);
        // The window's size must stay as it is, because Cell works out its screen points for this
        // size. The game is installed next to the editor since Play goes from one into the other
        // and Escape comes back.
        var host = HeadlessHost.Start(prefs: prefs, contentRoot: folder, width: 1200, height: 900, install: w =>
        {
            TilefallGame.Install(w, new GameOptions());
            EditorScene.Install(w, session);
        });
        host.LoadScene(EditorScene.Name);
        return host;
    }

    /// <summary>The centre of a cell of a 9 × 9 board on the screen (the window is the editor's own size).</summary>
    /// <summary>A cell's side: the board and the frame's width outside it (0.3 of a cell each side) fill 600.</summary>
    const float Side = 600 / 9.6f;

    /// <summary>
    /// Side is 600 / 9.6 = 62.5, so the centre of cell (0, 0) lies at 250 + 0.8 * 62.5 = 300 across
    /// and 16 + 50 = 66 down. Row 0 is the top row.
    /// </summary>
    static Vector2 Cell(int col, int row) => new(250 + (0.3f + col + 0.5f) * Side, 16 + (0.3f + row + 0.5f) * Side);

    /// <summary>
    /// Gives the block digit followed by the obstacle digit, so wire on a plain cell is "13". It
    /// asks the session for its edit on each call, and so sees the state left by an undo or redo.
    /// </summary>
    static string Digits(int col, int row)
    {
        var c = EditorSession.Current!.Edit.Cell(col, row);
        return $"{(int)c.block}{(int)c.obstacle}";
    }

    /// <summary>
    /// Control is down for the whole key press. The step after its release runs a frame with it up,
    /// so the next input isn't taken together with Control.
    /// </summary>
    static void WithCtrl(HeadlessHost host, Key key)
    {
        host.World.Input.SetKey(Key.LeftControl, true);
        host.PressKey(key);
        host.World.Input.SetKey(Key.LeftControl, false);
        host.Step();
    }

    [Fact]
    public void A_drag_paints_a_right_drag_clears_the_keys_pick_brushes_and_undo_and_redo_follow()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root);
        host.PressKey(Key.Alpha3);
        Assert.Equal(Brush.Wire, EditorSession.Current!.Brush);
        // One cell is reached at each stage: (0, 0) by the press, (1, 0) by the stepped move and
        // (2, 0) only by the release. The release must therefore paint as well, and (3, 0) stays
        // plain.
        host.Press(Cell(0, 0));
        host.MovePointer(Cell(1, 0));
        host.Step();
        host.Release(Cell(2, 0));
        Assert.Equal(["13", "13", "13", "10"], [Digits(0, 0), Digits(1, 0), Digits(2, 0), Digits(3, 0)]);
        var status = host.World.Find("CanvasEditor/Status")!.GetComponent<UIText>()!;
        Assert.StartsWith("(2, 0) wire \"13\"", status.text);

        // Button 1 is the right one. The step with it down clears the cell and the step with it up
        // ends the stroke, making the clear an undo step of its own.
        host.World.Input.SetPointer(Cell(1, 0));
        host.World.Input.SetButton(1, true);
        host.Step();
        host.World.Input.SetButton(1, false);
        host.Step();
        Assert.Equal("10", Digits(1, 0));

        // The first undo brings back the wire cleared at (1, 0), the second takes away the whole
        // drag, and the redo puts all three of its cells back.
        WithCtrl(host, Key.Z);
        Assert.Equal("13", Digits(1, 0));
        WithCtrl(host, Key.Z);
        Assert.Equal("10", Digits(0, 0));
        WithCtrl(host, Key.Y);
        Assert.Equal("13", Digits(2, 0));
        Assert.Equal("10", Digits(3, 0));
    }

    [Fact]
    public void The_side_panel_refuses_what_the_format_refuses_and_says_so()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root);
        var s = EditorSession.Current!;
        // A new level has 5 colours, so the first click reaches 6 and the other three are refused
        // at 7.
        for (int i = 0; i < 4; i++) host.Click("CanvasEditor/ColoursMore");
        Assert.Equal(6, s.Edit.Level.colorLimit);
        Assert.Contains("Refused: COLOR LIMIT 7 is outside 3 to 6", s.Message);
        host.Click("CanvasEditor/Star 2 scoreLess");
        // Eleven clicks down in all; however far they would carry star 2, it has to stay above
        // star 1.
        for (int i = 0; i < 10; i++) host.Click("CanvasEditor/Star 2 scoreLess");
        Assert.True(s.Edit.Level.star2 > s.Edit.Level.star1);
        host.Click("CanvasEditor/ColumnsLess");
        Assert.Equal(8, s.Edit.Cols);
        Assert.Contains("SIZE 8/9", s.Edit.LevelText());

        // Typed into: digits go to the field, not to the palette.
        host.Click("CanvasEditor/LimitValue");
        // Backspace removes the 1, leaving 4 and then 0. The result is 40 and not 2540, so the
        // typed digits replace the old value.
        foreach (var k in new[] { Key.Alpha4, Key.Alpha1, Key.Backspace, Key.Alpha0, Key.Enter }) host.PressKey(k);
        Assert.Equal(40, s.Edit.Level.Limit);
        Assert.Equal(Brush.Plain, s.Brush);
        host.Click("CanvasEditor/Goal0/Count");
        // A count of 0 is refused when Enter is pressed, and the goal keeps its 1000.
        foreach (var k in new[] { Key.Alpha0, Key.Enter }) host.PressKey(k);
        Assert.Contains("at least 1", s.Message);
        Assert.Equal(1000, s.Edit.Goals[0].targetCount);
    }

    [Fact]
    public void Play_tries_the_edit_in_the_game_and_Escape_comes_back_to_it_unchanged()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root);
        host.PressKey(Key.Alpha4);
        host.ClickScreen(Cell(4, 4));
        host.Click("CanvasEditor/LimitMore");
        string edited = EditorSession.Current!.Edit.LevelText();

        host.Click("CanvasEditor/Play");
        // LevelManager.THIS may still be null in the first frames after the click, so the
        // condition has to allow for it.
        host.RunUntil(() => LevelManager.THIS?.gameStatus == GameState.Playing, 15, "the edited level reaching Playing");
        Assert.Equal(SquareTypes.SOLIDBLOCK, LevelManager.THIS.GetSquare(4, 4)!.type);
        Assert.Equal(26, LevelManager.THIS.Limit);

        host.PressKey(Key.Escape);
        host.RunUntil(() => host.World.Scenes.ActiveScene == EditorScene.Name, 2, "back in the editor");
        host.RunFrames(3);
        Assert.Equal(edited, EditorSession.Current!.Edit.LevelText());
        Assert.True(EditorSession.Current.Unsaved);
        // The folder has no 1.txt, so the game got the level from the edit in memory, and the
        // session still counts as unsaved.
        Assert.False(File.Exists(Path.Combine(folder.Root, "Levels", "1.txt")));
    }

    [Fact]
    public void Measure_runs_in_the_background_while_the_board_takes_edits_and_one_click_applies_its_stars()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root, 2);
        host.PressKey(Key.M);
        var m = EditorSession.Current!.Measure!;
        // The wire is painted without waiting for the measure, whose end is first awaited after
        // the cell has been checked.
        host.PressKey(Key.Alpha3);
        host.ClickScreen(Cell(0, 0));
        Assert.Equal("13", Digits(0, 0));
        host.RunUntil(() => m.Finished, 60, "the measure ending");
        // Gives the panel frames in which to show the finished result before its text is read.
        host.RunFrames(2);
        Assert.Null(m.Failure);
        var text = host.World.Find("CanvasEditor/MeasureText")!.GetComponent<UIText>()!.text;
        Assert.Contains($"won {m.Summary().Wins} of {EditorSession.MeasureGames}", text);
        var stars = m.Summary().SuggestedStars!;
        host.Click("CanvasEditor/ApplyStars");
        var l = EditorSession.Current.Edit.Level;
        Assert.Equal(stars, new[] { l.star1, l.star2, l.star3 });
        Assert.Contains("95% interval", text);
    }

    [Fact]
    public void On_the_map_preview_a_drag_puts_the_node_on_the_nearest_free_point_of_the_road()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root);
        var s = EditorSession.Current!;
        // A folder without a layout starts from the shipped road, the new level 1 where the shipped one stands.
        Assert.Equal(0, s.Map.Point);
        host.PressKey(Key.Tab);
        // A drag from the node to a place 2 units further up: the node lands on the free point nearest to it.
        var screen = host.World.Find("CanvasEditor")!.GetComponent<EditorScreen>()!;
        var rect = UiKit.Rect(host.World.Find("CanvasEditor/MapPreview")!).ScreenRect()!.Value;
        // 124 pixels stand for the 2 units, which makes 62 pixels a unit. Screen Y grows downward,
        // so subtracting moves up.
        var drop = rect.topLeft + rect.size / 2 - new Vector2(0, 124);
        host.Press(rect.topLeft + rect.size / 2);
        // The move stops 60 pixels short of the drop, so the node must follow the point of the
        // release and not the last move.
        host.MovePointer(drop + new Vector2(0, 60));
        host.Step();
        host.Release(drop);
        // This is asked after the drop, when the node already stands on its new point. The two
        // agree only because NearestFree counts the node's own point as free.
        int expected = s.Map.NearestFree(screen.PreviewToMap(drop)!.Value)!.Value;
        Assert.True(expected > 0);
        Assert.Equal(expected, s.Map.Point);
        Assert.Empty(s.Problems());
        Assert.Null(s.Save());
        Assert.Contains($"LEVEL 1 {s.Map.Point}", File.ReadAllText(Path.Combine(folder.Root, "Map", "Layout.txt")));
        Assert.Equal(0, LevelChecker.Run(folder.Root, TextWriter.Null));
        // And the folder plays with --content.
        var game = Simulator.PlayLevel(new SimulateSettings { Games = 1, Bot = BotKind.Greedy, ContentRoot = folder.Root, Threads = 1 }, 1)[0];
        Assert.Equal(Simulator.Fault.None, game.Faults);
        Assert.NotEqual(Simulator.Outcome.Error, game.Outcome);
    }

    [Fact]
    public void A_piece_brush_places_its_piece_in_the_chosen_colour_and_says_why_where_none_stands_and_Hard_toggles()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root);
        var s = EditorSession.Current!;
        host.PressKey(Key.Alpha4);
        host.ClickScreen(Cell(0, 0));
        host.PressKey(Key.K);
        host.PressKey(Key.C);
        host.PressKey(Key.C);                       // any, then colour 0, then colour 1
        Assert.Equal(1, s.PieceColour);
        host.ClickScreen(Cell(1, 0));
        host.ClickScreen(Cell(0, 0));
        // Five lines, MODE to STARS, come before the board, so index 5 is the top row; a HARD line
        // would move it down by one. The first ten characters cover three cells, and *2 is colour
        // 1 written one higher. The refused click left the 14 alone.
        Assert.Equal("14 10*2 10", s.Edit.LevelText().Split('\n')[5][..10]);
        Assert.Contains("Refused: cell (0, 0): a special piece needs a cell a piece can stand on, not a solid block", s.Message);
        host.MovePointer(Cell(1, 0));
        host.Step();
        var status = host.World.Find("CanvasEditor/Status")!.GetComponent<UIText>()!;
        Assert.StartsWith("(1, 0) package of colour 1 on a plain cell \"10*2\"", status.text);

        host.Click("CanvasEditor/Hard");
        Assert.Contains("STARS 1000/2000/3000\nHARD\n", s.Edit.LevelText());
        Assert.Equal("Hard: on", host.World.Find("CanvasEditor/Hard/Label")!.GetComponent<UIText>()!.text);
        WithCtrl(host, Key.Z);
        Assert.False(s.Edit.Level.hard);

        host.PressKey(Key.I);
        Assert.StartsWith("Ingredients are goals, not cells", s.Message);
        Assert.Null(s.Save());
        Assert.Equal(0, LevelChecker.Run(folder.Root, TextWriter.Null));
    }

    [Fact]
    public void The_board_wears_the_games_frame_round_it_and_its_holes_and_an_ingredient_level_its_exit_arrows()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root);
        var s = EditorSession.Current!;
        // Counts active children only, because one that isn't needed may stay under its parent
        // switched off.
        int Shown(string under) => host.World.Find("CanvasEditor/Board/" + under)!.transform.Children
            .Count(t => t.gameObject.activeSelf);
        // A plain 9 x 9 board: an edge along each rim side of each rim cell and four outer corners.
        host.RunFrames(1);
        Assert.Equal(4 * 9 + 4, Shown("Frame"));
        // A hole in the middle: four edges inside it, and four outer corners stay.
        host.PressKey(Key.Alpha0);
        host.ClickScreen(Cell(4, 4));
        Assert.Equal(4 * 9 + 4 + 4, Shown("Frame"));
        // A notch of three holes in the top row: its middle hole faces a cell only below, where an edge lies across it.
        foreach (int c in new[] { 3, 4, 5 }) host.ClickScreen(Cell(c, 0));
        var across = GameArt.Get(Tilefall.Art.ArtNames.OutlineEdgeAcross);
        // The top rim has 6 edges left beside the notch, the bottom rim has 9, and 1 lies under
        // the notch's middle hole. Holes that face cells on more than one side add none with this
        // sprite.
        Assert.Equal(6 + 9 + 1, host.World.Find("CanvasEditor/Board/Frame")!.transform.Children
            .Count(t => t.gameObject.activeSelf && t.gameObject.GetComponent<UIImage>()!.sprite == across));
        var board = host.World.Find("CanvasEditor/Board")!.transform.Children;
        GameObject Exit(int c) => board.Single(t => t.gameObject.name == $"Exit{c}").gameObject;
        Assert.Equal(0, Enumerable.Range(0, 9).Count(c => Exit(c).activeSelf));

        // Ingredients leave at the lowest cell of each column that is not a hole.
        host.ClickScreen(Cell(2, 8));
        // Returning null tells Change that the edit was accepted. The arrows are read after a
        // frame, once the board has been drawn for the new mode.
        s.Change(e => { e.SetMode(Target.INGREDIENT); return null; });
        host.RunFrames(1);
        var exits = Enumerable.Range(0, 9).Where(c => Exit(c).activeSelf).ToList();
        Assert.Equal(Enumerable.Range(0, 9).ToList(), exits);
        float y(int c) => UiKit.Rect(Exit(c)).ScreenRect()!.Value.topLeft.Y;
        // Column 2 now ends at row 7, one row above the others, and a smaller Y is higher on the
        // screen.
        Assert.True(y(2) < y(1), "the arrow of a column ending in a hole stands under its lowest cell");
    }
}
