/*
 * Checks the editing session and the placing of a level's map node without any screen.
 * EditorSession.Open takes the working folder, the shipped content and a level number, where null
 * asks for the next new level. Edits go through Change, one undo step each, or through Paint calls
 * gathered into one step between BeginStroke and EndStroke. Change, PlaceNode and Save return null
 * when they have done their work and something else when they refuse.
 */
using Tilefall.Editor;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Editor;

public class EditorSessionTests
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Undo_and_redo_step_through_whole_changes_and_a_refused_one_leaves_no_step()
    {
        using var folder = new ContentFolder();
        var s = EditorSession.Open(folder.Root, Shipped, 1);
        string start = s.Edit.LevelText();
        s.BeginStroke();
        s.Edit.Paint(0, 0, Brush.Wire);
        s.Edit.Paint(1, 0, Brush.Wire);
        s.EndStroke();
        string painted = s.Edit.LevelText();
        // Nine colours are refused, so this must add no step: the first undo below has to take
        // back the limit of 40 and land on the painted board.
        Assert.NotNull(s.Change(e => e.SetColours(9)));
        Assert.Null(s.Change(e => e.SetLimit(LIMIT.MOVES, 40)));
        string limited = s.Edit.LevelText();

        Assert.True(s.Undo());
        Assert.Equal(painted, s.Edit.LevelText());
        Assert.True(s.Undo()); // the whole stroke at once
        Assert.Equal(start, s.Edit.LevelText());
        Assert.False(s.Undo());
        Assert.True(s.Redo());
        // A refused value between an undo and a redo takes nothing away.
        Assert.NotNull(s.Change(e => e.SetLimit(LIMIT.MOVES, 0)));
        // Brings back the limit of 40, the second of the two undone changes, although a refused
        // change came in between.
        Assert.True(s.Redo());
        Assert.Equal(limited, s.Edit.LevelText());
        Assert.False(s.Redo());
    }

    [Fact]
    public void A_built_in_level_opens_as_a_copy_and_the_shipped_files_are_never_written()
    {
        using var folder = new ContentFolder();
        string shippedText = File.ReadAllText(Path.Combine(Shipped, "Levels", "7.txt"));
        var s = EditorSession.Open(folder.Root, Shipped, 7);
        Assert.Equal(shippedText, s.Edit.LevelText());
        s.Change(e => e.SetLimit(LIMIT.MOVES, 33));
        Assert.Null(s.Save());
        Assert.Equal(shippedText, File.ReadAllText(Path.Combine(Shipped, "Levels", "7.txt")));
        Assert.Contains("LIMIT 0/33", File.ReadAllText(Path.Combine(folder.Root, "Levels", "7.txt")));
    }

    [Fact]
    public void Save_waits_for_every_problem_check_levels_names_and_what_it_writes_passes_check_levels()
    {
        using var folder = new ContentFolder();
        var s = EditorSession.Open(folder.Root, Shipped, null);
        Assert.Equal(1, s.Number);
        // A row of indestructible blocks under the top row: the cells below can never be refilled.
        for (int c = 0; c < 9; c++) s.Edit.Paint(c, 1, Brush.Undestroyable);
        var problems = s.Problems();
        Assert.Contains(problems, p => p.Contains("can never be refilled"));
        // While Problems has entries, Save refuses and writes no level file.
        Assert.NotNull(s.Save());
        Assert.False(File.Exists(Path.Combine(folder.Root, "Levels", "1.txt")));

        for (int c = 0; c < 9; c++) s.Edit.Paint(c, 1, Brush.Solid);
        Assert.Empty(s.Problems());
        Assert.Null(s.PlaceNode(s.Map.NearestFree(new System.Numerics.Vector2(0, -3))!.Value));
        Assert.Null(s.Save());
        var output = new StringWriter();
        // The checker's output is passed as the failure message, so a failing run shows which
        // problems it found.
        Assert.True(LevelChecker.Run(folder.Root, output) == 0, output.ToString());
        Assert.Contains("map  1 nodes", output.ToString());

        // The next session on the folder opens the next level, and its node joins the same layout.
        var next = EditorSession.Open(folder.Root, Shipped, null);
        Assert.Equal(2, next.Number);
        Assert.NotEmpty(next.Problems()); // no node yet
        Assert.Null(next.PlaceNode(next.Map.NearestFree(new System.Numerics.Vector2(0, -1))!.Value));
        Assert.Null(next.Save());
        output = new StringWriter();
        Assert.True(LevelChecker.Run(folder.Root, output) == 0, output.ToString());
    }

    [Fact]
    public void The_node_goes_on_a_free_point_of_the_road_and_only_its_own_line_of_the_layout_changes()
    {
        const string layout = "BOUNDS -4.5 -5.6 4.5 10\nPATH curved 2.2\n# the road\nPOINT 0 0 -3\nPOINT 1 0.5 -2\nPOINT 2 1 -1\nLEVEL 1 0 # first\nLEVEL 2 2\n";
        var map = MapPlacement.For(layout, "", [1, 2], 2);
        Assert.Equal(2, map.Point);
        Assert.NotNull(map.Place(0)); // level 1 stands there
        // Point 0 lies exactly at (0, -3) but level 1 holds it. Of the others, point 1 at (0.5,
        // -2) is about 1.1 away and point 2 at (1, -1) about 2.2, so 1 is the answer.
        Assert.Equal(1, map.NearestFree(new System.Numerics.Vector2(0, -3)));
        Assert.Null(map.Place(1));
        // Comparing the whole text proves that the comments and the other lines survive the move.
        Assert.Equal(layout.Replace("LEVEL 2 2", "LEVEL 2 1"), map.Text());
        Assert.Empty(map.Layout.Problems);
    }

    [Fact]
    public void A_folder_without_a_layout_starts_from_the_shipped_road_with_nodes_for_its_own_levels_only()
    {
        var map = MapPlacement.For(null, File.ReadAllText(Path.Combine(Shipped, "Map", "Layout.txt")), [1, 2, 3], 3);
        // The road comes from the shipped layout, but its nodes for levels outside the given list
        // must be gone, or the check against the folder's levels would name them.
        Assert.Equal([1, 2, 3], map.Layout.Levels.Keys);
        Assert.Equal(4, map.Point);
        Assert.Empty(map.Layout.CheckAgainst([1, 2, 3]));
    }
}
