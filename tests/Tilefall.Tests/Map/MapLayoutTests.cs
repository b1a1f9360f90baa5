/*
 * Checks the level map's layout data by sending a generated layout through text and back,
 * measuring the shipped layout file, and running the map bench headless with drawing on.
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
        Assert.Empty(read.CheckAgainst(Enumerable.Range(1, 100).ToArray()));
    }

    [Fact]
    public void The_shipped_layout_keeps_every_node_in_a_portrait_view_centred_on_any_other()
    {
        var layout = MapLayout.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Map", "Layout.txt")));
        // The worst view is centred on one outermost node while the other must stay visible, so
        // the spread plus half a node (0.46) is held against the half view of 2.98, with 0.2 of
        // overhang allowed.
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
