using Tilefall.Desktop;

namespace Tilefall.Tests.Desktop;

/// <summary>The atlas as filled before its first upload (no window needed): where pictures go and what surrounds them.</summary>
public class TextureAtlasTests
{
    [Fact]
    public void Pictures_get_separate_places_on_the_grid_and_a_page_fills_before_a_second_is_opened()
    {
        using var atlas = new TextureAtlas();
        var sizes = new[] { (128, 128), (140, 140), (1024, 1024), (300, 110), (7, 3), (512, 512), (64, 200) };
        var places = sizes.Select(s => atlas.Reserve(s.Item1, s.Item2)).ToList();

        Assert.Single(atlas.Pages);
        for (int i = 0; i < places.Count; i++)
        {
            var a = places[i];
            Assert.Equal(0, a.X % TextureAtlas.Pad);
            Assert.Equal(0, a.Y % TextureAtlas.Pad);
            Assert.InRange(a.X - TextureAtlas.Pad, 0, TextureAtlas.PageSize - a.Width - 2 * TextureAtlas.Pad);
            Assert.InRange(a.Y - TextureAtlas.Pad, 0, TextureAtlas.PageSize - a.Height - 2 * TextureAtlas.Pad);
            for (int j = 0; j < i; j++)
            {
                var b = places[j];
                // Borders included: one picture's filtering never reaches another's pixels.
                bool apart = a.X + a.Width + TextureAtlas.Pad <= b.X - TextureAtlas.Pad || b.X + b.Width + TextureAtlas.Pad <= a.X - TextureAtlas.Pad
                          || a.Y + a.Height + TextureAtlas.Pad <= b.Y - TextureAtlas.Pad || b.Y + b.Height + TextureAtlas.Pad <= a.Y - TextureAtlas.Pad;
                Assert.True(apart, $"{sizes[i]} at {a.X},{a.Y} overlaps {sizes[j]} at {b.X},{b.Y}");
            }
        }
    }

    [Fact]
    public void A_picture_is_stored_premultiplied_with_its_edge_repeated_into_the_border()
    {
        using var atlas = new TextureAtlas();
        atlas.Reserve(100, 40); // something before it, so its place is not the page's corner
        const int w = 3, h = 2;
        // Straight alpha: red at half alpha on the left column, opaque green elsewhere, a transparent bottom-right.
        var straight = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var px = x == 0 ? new byte[] { 255, 0, 0, 128 } : x == w - 1 && y == h - 1 ? new byte[] { 9, 9, 9, 0 } : new byte[] { 0, 255, 0, 255 };
                px.CopyTo(straight, (y * w + x) * 4);
            }
        var place = atlas.Reserve(w, h);
        atlas.WriteStraight(place, straight);

        var page = place.Page.Pending!;
        byte[] At(int x, int y) => page.AsSpan(((place.Y + y) * TextureAtlas.PageSize + place.X + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, At(0, 0));          // premultiplied
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(1, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, At(w - 1, h - 1));      // transparent is black, not a colour to bleed
        foreach (int d in new[] { 1, TextureAtlas.Pad })
        {
            Assert.Equal(At(0, 0), At(-d, 0));                          // left edge repeated
            Assert.Equal(At(0, 0), At(-d, -d));                         // the corner, too
            Assert.Equal(At(w - 1, 0), At(w - 1 + d, 0));               // right edge
            Assert.Equal(At(1, h - 1), At(1, h - 1 + d));               // bottom edge
            Assert.Equal(At(2, 0), At(2, -d));                          // top edge
        }
    }
}
