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

    [Fact]
    public void A_kept_page_makes_its_mipmaps_again_once_a_picture_painted_later_is_written_into_it()
    {
        using var atlas = new TextureAtlas();
        var first = atlas.Reserve(16, 16);
        var late = atlas.Reserve(16, 16);
        var page = first.Page;
        // As after an upload that keeps the page's pixels for pictures painted after the first frame.
        page.Kept = page.Pending;
        page.Pending = null;
        static byte[] White(int w, int h) => Enumerable.Repeat((byte)255, w * h * 4).ToArray();
        byte Level1(TextureAtlas.Place p) =>
            page.Kept!.AsSpan(TextureAtlas.PageSize * TextureAtlas.PageSize * 4 + ((p.Y / 2 + 4) * (TextureAtlas.PageSize / 2) + p.X / 2 + 4) * 4, 4)[3];

        TextureAtlas.WriteStraightKept(first, White(16, 16));
        TextureAtlas.MakeKeptMipmaps(page);
        Assert.Equal(255, Level1(first));
        Assert.Equal(0, Level1(late));

        TextureAtlas.WriteStraightKept(late, White(16, 16));
        TextureAtlas.MakeKeptMipmaps(page);
        Assert.Equal(255, Level1(late));
    }

    [Fact]
    public void A_pictures_smaller_levels_are_those_of_a_texture_of_its_own_clamped_at_the_edge()
    {
        using var atlas = new TextureAtlas();
        atlas.Reserve(100, 40);
        // A clear top row over rows that grow brighter, as an ice block's edge: the smaller levels' edge texels
        // mix the clear row with the rows below it, and the border must repeat those, not the clear row. One
        // texel in four of blue 1 tells the driver's rounded mix from a plain mean.
        const int w = 16, h = 8;
        var picture = new byte[w * h * 4];
        for (int y = 1; y < h; y++)
            for (int x = 0; x < w; x++)
                new byte[] { (byte)(30 * y), (byte)(8 * x), (byte)(x % 2 == 1 && y % 2 == 1 ? 1 : 0), 255 }.CopyTo(picture, (y * w + x) * 4);
        var place = atlas.Reserve(w, h);
        atlas.WriteStraight(place, picture);
        TextureAtlas.MakeMipmaps(place.Page);

        var own = MipChain.Build(picture, w, h);
        var page = place.Page.Pending!;
        int ownAt = 0, pageAt = 0;
        for (int level = 1, lw = w, lh = h, size = TextureAtlas.PageSize; level <= 2; level++)
        {
            ownAt += lw * lh * 4;
            pageAt += size * size * 4;
            lw /= 2; lh /= 2; size /= 2;
            int px = place.X >> level, py = place.Y >> level, pad = TextureAtlas.Pad >> level;
            for (int y = -pad; y < lh + pad; y++)
                for (int x = -pad; x < lw + pad; x++)
                {
                    int ox = Math.Clamp(x, 0, lw - 1), oy = Math.Clamp(y, 0, lh - 1);
                    var expected = own.AsSpan(ownAt + (oy * lw + ox) * 4, 4).ToArray();
                    var actual = page.AsSpan(pageAt + ((py + y) * size + px + x) * 4, 4).ToArray();
                    Assert.True(expected.SequenceEqual(actual), $"level {level} texel {x},{y}: [{string.Join(",", actual)}], its own texture has [{string.Join(",", expected)}]");
                }
        }
    }
}
