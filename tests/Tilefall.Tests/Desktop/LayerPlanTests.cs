using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>The still first layers of a frame are put down from one picture only while they are what it shows.</summary>
public class LayerPlanTests
{
    readonly record struct Draw(string Name, ScreenBox Box);

    const int Side = 100;
    static readonly ScreenBox Screen = new(0, 0, Side, Side);
    static readonly ScreenBox Small = new(0, 0, 10, 10);

    /// <summary>A frame from names: "bg", "cells…" and "dim" cover the screen, anything else a small box.</summary>
    static List<Draw> Frame(string names) =>
        names.Split(' ').Select(n => new Draw(n, n is "bg" or "dim" || n.StartsWith("cells") ? Screen : Small)).ToList();

    static (int Count, bool Redraw) Plan(LayerPlan<Draw> plan, List<Draw> frame) =>
        plan.Plan(frame, frame.Select(d => d.GetHashCode()).ToList(), frame.Select(d => d.Box).ToList(), (long)Side * Side);

    [Fact]
    public void Still_first_layers_are_drawn_once_and_used_while_they_hold()
    {
        var plan = new LayerPlan<Draw>();
        // (frame, layer's draws, drawn anew this frame)
        (string Frame, int Count, bool Redraw)[] frames =
        [
            ("bg cells p1", 0, false),
            ("bg cells p2", 0, false),
            // Held the same three frames in a row: drawn into the layer.
            ("bg cells p3", 2, true),
            ("bg cells p4 p5", 2, false),
            // A draw the layer holds changed: drawn as it is, and no layer kept for it.
            ("bg cells2 p6", 0, false),
            ("bg cells2 p7", 0, false),
            ("bg cells2 p8", 2, true),
            // A panel's dimming appended over the still board: used under it, then drawn again with it once it holds.
            ("bg cells2 p8 dim panel1", 2, false),
            ("bg cells2 p8 dim panel2", 2, false),
            ("bg cells2 p8 dim panel3", 4, true),
            ("bg cells2 p8 dim panel4", 4, false),
        ];
        foreach (var (frame, count, redraw) in frames)
        {
            var got = Plan(plan, Frame(frame));
            Assert.True(got == (count, redraw), $"\"{frame}\": {got}");
        }
        Assert.Equal(3, plan.Drawn);
    }

    [Fact]
    public void A_layer_is_made_only_where_it_saves_more_than_it_costs_and_drawn_again_once_forgotten()
    {
        var plan = new LayerPlan<Draw>();
        // One screen of still draws costs what the layer would.
        for (int i = 0; i < 6; i++) Assert.Equal((0, false), Plan(plan, Frame($"bg a b p{i}")));
        for (int i = 0; i < 2; i++) Plan(plan, Frame($"bg cells p{i}"));
        Assert.Equal((2, true), Plan(plan, Frame("bg cells p2")));
        Assert.Equal((2, false), Plan(plan, Frame("bg cells p3")));
        // Another size or new texture pixels: the same draws, the picture drawn again.
        plan.Forget();
        Assert.Equal((2, true), Plan(plan, Frame("bg cells p4")));
        Assert.Equal((2, false), Plan(plan, Frame("bg cells p5")));
    }
}
