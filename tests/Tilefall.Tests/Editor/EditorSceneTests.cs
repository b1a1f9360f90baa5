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
        foreach (var lesson in Enum.GetValues<Lesson>()) StoredKeys.Taught(lesson).Set(prefs, 1);
        var session = EditorSession.Open(folder, Shipped, level);
        var host = HeadlessHost.Start(prefs: prefs, contentRoot: folder, width: 1200, height: 900, install: w =>
        {
            TilefallGame.Install(w, new GameOptions());
            EditorScene.Install(w, session);
        });
        host.LoadScene(EditorScene.Name);
        return host;
    }

    /// <summary>The centre of a cell of a 9 × 9 board on the screen (the window is the editor's own size).</summary>
    static Vector2 Cell(int col, int row) => new(250 + (col + 0.5f) * 600 / 9f, 16 + (row + 0.5f) * 600 / 9f);

    static string Digits(int col, int row)
    {
        var c = EditorSession.Current!.Edit.Cell(col, row);
        return $"{(int)c.block}{(int)c.obstacle}";
    }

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
        host.Press(Cell(0, 0));
        host.MovePointer(Cell(1, 0));
        host.Step();
        host.Release(Cell(2, 0));
        Assert.Equal(["13", "13", "13", "10"], [Digits(0, 0), Digits(1, 0), Digits(2, 0), Digits(3, 0)]);
        var status = host.World.Find("CanvasEditor/Status")!.GetComponent<UIText>()!;
        Assert.StartsWith("(2, 0) wire \"13\"", status.text);

        host.World.Input.SetPointer(Cell(1, 0));
        host.World.Input.SetButton(1, true);
        host.Step();
        host.World.Input.SetButton(1, false);
        host.Step();
        Assert.Equal("10", Digits(1, 0));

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
        for (int i = 0; i < 4; i++) host.Click("CanvasEditor/ColoursMore");
        Assert.Equal(6, s.Edit.Level.colorLimit);
        Assert.Contains("Refused: COLOR LIMIT 7 is outside 3 to 6", s.Message);
        host.Click("CanvasEditor/Star 2 scoreLess");
        for (int i = 0; i < 10; i++) host.Click("CanvasEditor/Star 2 scoreLess");
        Assert.True(s.Edit.Level.star2 > s.Edit.Level.star1);
        host.Click("CanvasEditor/ColumnsLess");
        Assert.Equal(8, s.Edit.Cols);
        Assert.Contains("SIZE 8/9", s.Edit.LevelText());

        // Typed into: digits go to the field, not to the palette.
        host.Click("CanvasEditor/LimitValue");
        foreach (var k in new[] { Key.Alpha4, Key.Alpha1, Key.Backspace, Key.Alpha0, Key.Enter }) host.PressKey(k);
        Assert.Equal(40, s.Edit.Level.Limit);
        Assert.Equal(Brush.Plain, s.Brush);
        host.Click("CanvasEditor/Goal0/Count");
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
        host.RunUntil(() => LevelManager.THIS?.gameStatus == GameState.Playing, 15, "the edited level reaching Playing");
        Assert.Equal(SquareTypes.SOLIDBLOCK, LevelManager.THIS.GetSquare(4, 4)!.type);
        Assert.Equal(26, LevelManager.THIS.Limit);

        host.PressKey(Key.Escape);
        host.RunUntil(() => host.World.Scenes.ActiveScene == EditorScene.Name, 2, "back in the editor");
        host.RunFrames(3);
        Assert.Equal(edited, EditorSession.Current!.Edit.LevelText());
        Assert.True(EditorSession.Current.Unsaved);
        Assert.False(File.Exists(Path.Combine(folder.Root, "Levels", "1.txt")));
    }

    [Fact]
    public void Measure_runs_in_the_background_while_the_board_takes_edits_and_one_click_applies_its_stars()
    {
        using var folder = new ContentFolder();
        var host = Start(folder.Root, 2);
        host.PressKey(Key.M);
        var m = EditorSession.Current!.Measure!;
        host.PressKey(Key.Alpha3);
        host.ClickScreen(Cell(0, 0));
        Assert.Equal("13", Digits(0, 0));
        host.RunUntil(() => m.Finished, 60, "the measure ending");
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
        var drop = rect.topLeft + rect.size / 2 - new Vector2(0, 124);
        host.Press(rect.topLeft + rect.size / 2);
        host.MovePointer(drop + new Vector2(0, 60));
        host.Step();
        host.Release(drop);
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
}
