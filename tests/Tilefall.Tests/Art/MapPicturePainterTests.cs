/*
 * Checks that MapPicturePainter.For matches layouts by content: Layout builds a new object on each
 * call, so the Same assertion cannot pass by comparing references.
 */
using System.Numerics;
using Tilefall.Art;

namespace Tilefall.Tests.Art;

public class MapPicturePainterTests
{
    static MapLayout Layout(bool curved = true, float bend = 1f, string theme = "meadow")
    {
        var layout = new MapLayout { IsCurved = curved };
        layout.Points.AddRange([new Vector2(0, -4), new Vector2(bend, 0), new Vector2(0, 4)]);
        layout.Regions.Add(new MapRegion(theme, -5.3f));
        return layout;
    }

    [Fact]
    public void Layouts_alike_share_one_picture_and_layouts_that_differ_in_road_theme_or_curve_each_get_their_own()
    {
        var picture = MapPicturePainter.For(Layout());
        Assert.Same(picture, MapPicturePainter.For(Layout()));
        // Each of these calls changes one argument from the defaults, so a failure points at the
        // property that was ignored.
        Assert.NotSame(picture, MapPicturePainter.For(Layout(bend: 1.5f)));
        Assert.NotSame(picture, MapPicturePainter.For(Layout(theme: "snow")));
        Assert.NotSame(picture, MapPicturePainter.For(Layout(curved: false)));
    }
}
