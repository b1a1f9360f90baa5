using System.Numerics;
using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>The map's tiles drawn once each into one picture, which then only moves with the view.</summary>
public class PicturePlanTests
{
    const int Width = 540, Height = 960, TileHeight = 905;

    /// <summary>The map's tiles stacked from the top of the map, seen with the map scrolled by <paramref name="scroll"/> pixels.</summary>
    static List<(string, Vector2)> Tiles(float scroll, params int[] tiles) =>
        tiles.Select(t => ($"tile{t}", new Vector2(-450f, t * TileHeight - scroll))).ToList();

    static (List<int> Drawn, Vector2 Offset, bool Begin) Place(PicturePlan<string> plan, List<(string, Vector2)> tiles)
    {
        var drawn = new List<int>();
        Assert.True(plan.Place(tiles, Width, Height, drawn, out var offset, out bool begin));
        return (drawn, offset, begin);
    }

    static void Drawn((List<int> Drawn, Vector2 Offset, bool Begin) placed, bool begin, params int[] tiles)
    {
        Assert.Equal(tiles, placed.Drawn);
        Assert.Equal(begin, placed.Begin);
    }

    [Fact]
    public void Each_tile_is_drawn_once_and_the_view_follows_the_tiles_by_fractions_of_a_pixel()
    {
        var plan = new PicturePlan<string>();
        var first = Place(plan, Tiles(100.25f, 0, 1));
        Drawn(first, true, 0, 1);
        // Scrolled on: nothing drawn, the view moved as far as the map.
        var next = Place(plan, Tiles(400.75f, 0, 1));
        Assert.Empty(next.Drawn);
        Assert.False(next.Begin);
        Assert.Equal(-300.5f, next.Offset.Y - first.Offset.Y, 3);
        // A tile come into view is drawn alone, where it meets the others.
        var third = Place(plan, Tiles(1000.5f, 1, 2));
        Drawn(third, false, 1);
        Assert.Equal(-900.25f, third.Offset.Y - first.Offset.Y, 3);
        // Tile 2 begins in the picture where tile 1, drawn into it at first, ends.
        Assert.Equal(2 * TileHeight - 1000.5f - third.Offset.Y, TileHeight - 100.25f - first.Offset.Y + TileHeight, 3);
    }

    [Theory]
    [InlineData("zoomed")]
    [InlineData("sideways")]
    [InlineData("past the picture")]
    [InlineData("forgotten")]
    public void The_picture_is_begun_anew_when_the_tiles_no_longer_fit_it(string change)
    {
        var plan = new PicturePlan<string>();
        Place(plan, Tiles(0f, 0, 1));
        var tiles = change switch
        {
            // Other sizes are other keys: no tile known, all drawn anew.
            "zoomed" => Tiles(0f, 0, 1).Select(t => (t.Item1 + " at 1.1", t.Item2 * 1.1f)).ToList(),
            "sideways" => Tiles(0f, 0, 1).Select(t => (t.Item1, t.Item2 + new Vector2(3f, 0f))).ToList(),
            "past the picture" => Tiles(PicturePlan<string>.Rows, 0, 1),
            _ => Tiles(0f, 0, 1),
        };
        if (change == "forgotten") plan.Forget();
        var placed = Place(plan, tiles);
        Drawn(placed, true, 0, 1);
        // The screen inside the picture again.
        Assert.InRange(-placed.Offset.Y, 1, PicturePlan<string>.Rows - 1 - Height);
    }
}
