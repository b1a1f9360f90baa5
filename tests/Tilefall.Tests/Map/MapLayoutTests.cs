/*
 * Checks the map layout text: that a generated layout survives being written and parsed, how
 * REGION lines are named or reported, and that the shipped Layout.txt keeps its rules. Bad lines
 * do not throw; they are gathered in Problems, so a test for a clean layout has to look there. The
 * last test runs the map bench headless and reads its output.
 */
using Tilefall.Desktop;

namespace Tilefall.Tests.Map;

public class MapLayoutTests
{
    [Fact]
    public void A_generated_layout_reads_back_whole_and_clean()
    {
        var made = MapLayout.Generate(100);

        var read = MapLayout.Parse(made.ToText());

        Assert.Empty(read.Problems);
        Assert.Equal(Enumerable.Range(1, 100), read.Levels.Keys);
        Assert.Equal(made.Points, read.Points);
        Assert.Equal(made.Bounds, read.Bounds);
        Assert.Equal(made.Regions, read.Regions);
        Assert.Empty(read.CheckAgainst(Enumerable.Range(1, 100).ToArray()));
    }

    public static TheoryData<string, string[], string?> RegionLines => new()
    {
        { "REGION meadow -5 Bluebell Hill\nREGION lava 9 The  Ash Fields", ["Bluebell Hill", "The Ash Fields"], null },
        { "REGION snow -5", ["Frosty Peaks"], null },                         // no name: the theme's own
        { "REGION beach -5 Sandy # and a comment", ["Sandy"], null },
        { "REGION candy -5 " + new string('x', 25), [], "Map/Layout.txt:2: REGION candy: the name \"xxxxxxxxxxxxxxxxxxxxxxxx…\" is longer than 24 characters" },
        { "REGION -5 Nowhere", [], "Map/Layout.txt:2: REGION takes a theme (meadow, beach, forest, candy, snow, lava), the height it starts at and, if you like, its name" },
    };

    [Theory]
    [MemberData(nameof(RegionLines))]
    public void Regions_are_named_on_their_line_and_a_bad_name_is_reported_by_line(string lines, string[] names, string? problem)
    {
        var layout = MapLayout.Parse("BOUNDS -4 -5 4 20\n" + lines + "\nPOINT 0 0 0\nLEVEL 1 0\n");

        Assert.Equal(names, layout.Regions.Select(r => r.Name));
        if (problem == null) Assert.Empty(layout.Problems);
        else Assert.StartsWith(problem, Assert.Single(layout.Problems));
        // The row with two names starts its second region at 9, so 8.9 still belongs to Bluebell
        // Hill and 9 itself to The Ash Fields: a starting height is part of its region.
        if (names.Length == 2) Assert.Equal(("Bluebell Hill", "The Ash Fields"), (layout.RegionAt(8.9f).Name, layout.RegionAt(9f).Name));
    }

    [Fact]
    public void Every_shipped_region_has_a_name_of_its_own()
    {
        var layout = MapLayout.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Map", "Layout.txt")));

        Assert.Equal(MapLayout.Themes, layout.Regions.Select(r => r.Theme));
        Assert.Equal(layout.Regions.Count, layout.Regions.Select(r => r.Name).Distinct().Count());
    }

    [Fact]
    public void The_shipped_layout_keeps_every_node_in_a_portrait_view_centred_on_any_other()
    {
        var layout = MapLayout.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Map", "Layout.txt")));
        // Levels maps a level number to the index of its point, so X is looked up through Points.
        // The widest spread is the worst case, with the marker on one outermost node and the other
        // still to be seen.
        var xs = layout.Levels.Values.Select(p => layout.Points[p].X).ToArray();

        // 540×960 shows ±2.98 around the marker; a node is 0.92 wide.
        Assert.True(xs.Max() - xs.Min() + 0.46f < 2.98f + 0.2f, $"nodes spread {xs.Min()}..{xs.Max()}");
        Assert.Empty(layout.Problems);
    }

    [Fact]
    public void The_map_bench_runs_a_hundred_nodes_without_errors()
    {
        var output = new StringWriter();

        Assert.Equal(0, MapBench.RunHeadless(20, draw: true, output));
        Assert.Contains("100 nodes", output.ToString());
    }
}
