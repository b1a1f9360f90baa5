/*
 * Tests the pictures ArtLibrary generates by reading their pixels: shapes, colours, opacity, world
 * sizes, and painting put off until first read. ArtLibraryTests reads one library shared through
 * ArtFixture, with Mask, IoU and Variation turning textures into numbers to compare.
 * ArtOverrideTests instead writes files to a temporary folder and generates a library from it, to
 * see which files replace pictures and which give warnings. Raw pixel data is four bytes a pixel
 * in the order R, G, B, A, so alpha sits at every index where i % 4 is 3.
 */
using System.Reflection;
using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall.Tests.Art;

/// <summary>One generated library shared by the tests that only read it.</summary>
public sealed class ArtFixture
{
    public ArtLibrary Art { get; } = ArtLibrary.Generate();
}

/// <summary>
/// xUnit constructs this class anew for each test but hands in the same fixture, so the costly
/// generation is not repeated. A test that changed the library would affect the others.
/// </summary>
public class ArtLibraryTests(ArtFixture fixture) : IClassFixture<ArtFixture>
{
    readonly ArtLibrary _art = fixture.Art;

    /// <summary>
    /// Per-colour and ingredient names come from ArtNames' methods, the rest from its public string
    /// constants by reflection, so a new constant is tested without a change here.
    /// </summary>
    static IEnumerable<string> DocumentedNames()
    {
        for (int c = 0; c < ArtNames.ColorCount; c++)
        {
            yield return ArtNames.Piece(c);
            yield return ArtNames.StripedHorizontal(c);
            yield return ArtNames.StripedVertical(c);
            yield return ArtNames.Package(c);
        }
        yield return ArtNames.Ingredient(0);
        yield return ArtNames.Ingredient(1);
        // IsLiteral keeps constants and passes over static readonly fields, for which
        // GetRawConstantValue would throw.
        foreach (var f in typeof(ArtNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string)) yield return (string)f.GetRawConstantValue()!;
    }

    [Fact]
    public void Every_documented_name_has_a_visible_picture()
    {
        foreach (var name in DocumentedNames())
        {
            Assert.True(_art.TryGet(name, out var sprite), $"missing {name}");
            // Counts pixels more than half opaque; at least 21 are needed, so a stray dot does not
            // pass as a picture.
            Assert.True(sprite.Texture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 128) > 20, $"{name} is (nearly) empty");
        }
    }

    [Fact]
    public void Unknown_names_are_reported_rather_than_invented()
    {
        Assert.False(_art.TryGet("piece_9", out _));
        var e = Assert.Throws<KeyNotFoundException>(() => _art.Get("piece_9"));
        Assert.Contains("piece_9", e.Message);
    }

    [Theory]
    [InlineData("piece_0", 1.0, 1.15)]
    [InlineData("piece_5_package", 1.0, 1.15)]
    [InlineData("color_bomb", 1.0, 1.15)]
    [InlineData("ingredient_1", 1.0, 1.15)]
    [InlineData("cell_0", 1.2, 1.2)]
    [InlineData("cell_1", 1.2, 1.2)]
    [InlineData("block", 1.2, 1.2)]
    [InlineData("wire", 1.2, 1.2)]
    [InlineData("outline_edge", 0.3, 0.5)]
    [InlineData("outline_outer_corner", 1.2, 1.3)]
    public void Board_pictures_have_their_world_size(string name, double minWidth, double maxWidth)
    {
        // Size is in world units, not pixels. Where both bounds are equal, as with 1.2 and 1.2,
        // the 0.005 margin alone gives room: 1.195 to 1.205.
        var s = _art.Get(name);
        Assert.InRange(s.Size.X, minWidth - 0.005, maxWidth + 0.005);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.Pivot);
    }

    [Fact]
    public void Outline_edge_tiles_along_a_cell_without_gaps()
    {
        var s = _art.Get(ArtNames.OutlineEdge);
        // At least one cell pitch long, so straight pieces on neighbouring cells overlap rather than leave a seam.
        Assert.InRange(s.Size.Y, 1.2f, 1.25f);
        var t = s.Texture;
        // The middle of the first and last rows must be fully opaque, as a faded end would show at
        // the joint between two edges.
        Assert.True(t.GetPixel(t.Width / 2, 0).A == 255 && t.GetPixel(t.Width / 2, t.Height - 1).A == 255);
    }

    [Fact]
    public void Cells_cover_their_whole_square_so_the_chequer_has_no_gaps()
    {
        foreach (var name in new[] { ArtNames.Cell0, ArtNames.Cell1 })
        {
            // The four corners and the centre stand for the whole cell; rounded or faded corners
            // would fail here.
            var t = _art.Get(name).Texture;
            Assert.All(new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1), (t.Width / 2, t.Height / 2) },
                p => Assert.True(t.GetPixel(p.Item1, p.Item2).A > 150, $"{name} is see-through at {p}"));
        }
        Assert.NotEqual(_art.Get(ArtNames.Cell0).Texture.GetPixel(70, 70), _art.Get(ArtNames.Cell1).Texture.GetPixel(70, 70));
    }

    static bool[] Mask(Texture2D t)
    {
        // One flag per pixel, true from alpha 128 up, so soft edges are cut at about half opacity
        // and colour plays no part.
        var m = new bool[t.Width * t.Height];
        for (int i = 0; i < m.Length; i++) m[i] = t.Pixels[i * 4 + 3] >= 128;
        return m;
    }

    /// <summary>
    /// Shared pixels divided by pixels set in either mask: 1 for equal shapes, 0 for separate ones,
    /// and 60 shared out of 80 covered gives 0.75. Both masks need the same length, since a's
    /// length drives the index into b. Two empty masks give NaN, which fails a "less than" check as
    /// well as a "greater than" one.
    /// </summary>
    static double IoU(bool[] a, bool[] b)
    {
        int inter = 0, union = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) inter++;
            if (a[i] || b[i]) union++;
        }
        return inter / (double)union;
    }

    [Fact]
    public void Every_colour_has_its_own_silhouette()
    {
        var masks = Enumerable.Range(0, ArtNames.ColorCount).Select(c => Mask(_art.Get(ArtNames.Piece(c)).Texture)).ToArray();
        // Starting b at a + 1 compares each pair once and never a colour with itself.
        for (int a = 0; a < masks.Length; a++)
            for (int b = a + 1; b < masks.Length; b++)
                Assert.True(IoU(masks[a], masks[b]) < 0.85, $"colours {a} and {b} overlap {IoU(masks[a], masks[b]):F2}");
    }

    [Fact]
    public void Colours_differ_in_hue_too()
    {
        // Mean colour of the opaque pixels.
        var means = Enumerable.Range(0, ArtNames.ColorCount).Select(c =>
        {
            var p = _art.Get(ArtNames.Piece(c)).Texture.Pixels;
            double r = 0, g = 0, b = 0; int n = 0;
            // Half-transparent edge pixels are left out so that blending at the rim does not shift
            // the mean.
            for (int i = 0; i < p.Length; i += 4) if (p[i + 3] == 255) { r += p[i]; g += p[i + 1]; b += p[i + 2]; n++; }
            return (r / n, g / n, b / n);
        }).ToArray();
        for (int a = 0; a < means.Length; a++)
            for (int b = a + 1; b < means.Length; b++)
            {
                // Straight-line distance between the mean colours on the 0–255 scale: a gap of 40
                // in all three channels gives about 69 and passes, a gap of 30 gives about 52 and
                // fails.
                double d = Math.Sqrt(Math.Pow(means[a].Item1 - means[b].Item1, 2) + Math.Pow(means[a].Item2 - means[b].Item2, 2) + Math.Pow(means[a].Item3 - means[b].Item3, 2));
                Assert.True(d > 60, $"colours {a} and {b} are too alike ({d:F0})");
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Striped_pieces_keep_the_silhouette_and_band_in_their_own_direction(int color)
    {
        var plain = _art.Get(ArtNames.Piece(color)).Texture;
        var h = _art.Get(ArtNames.StripedHorizontal(color)).Texture;
        var v = _art.Get(ArtNames.StripedVertical(color)).Texture;

        // Stripes may recolour the inside, but the outline must stay nearly the same as the plain
        // piece's.
        Assert.True(IoU(Mask(plain), Mask(h)) > 0.97);
        Assert.True(IoU(Mask(plain), Mask(v)) > 0.97);
        // Horizontal bands change brightness going down the piece, vertical ones going across.
        // (Leaf veins and star ridges add some change the other way too.)
        Assert.True(Variation(h, vertical: true) > 1.5 * Variation(h, vertical: false));
        Assert.True(Variation(v, vertical: false) > 1.5 * Variation(v, vertical: true));
    }

    /// <summary>Mean absolute brightness step between neighbours over the central square, in one direction.</summary>
    static double Variation(Texture2D t, bool vertical)
    {
        double sum = 0; int n = 0;
        // For a texture 128 wide this is 48 up to but not including 80, well inside the
        // silhouette's edge. The width sets both ranges, so the height must be greater than hi for
        // the y + 1 read.
        int lo = t.Width * 3 / 8, hi = t.Width * 5 / 8;
        for (int y = lo; y < hi; y++)
            for (int x = lo; x < hi; x++)
            {
                var a = t.GetPixel(x, y);
                var b = vertical ? t.GetPixel(x, y + 1) : t.GetPixel(x + 1, y);
                // Channels are summed before the difference is taken, so a change of hue with an
                // equal sum counts as no step: (100, 50, 50) beside (50, 100, 50) adds 0.
                sum += Math.Abs(a.R + a.G + a.B - b.R - b.G - b.B);
                n++;
            }
        return sum / n;
    }

    [Fact]
    public void Piece_edges_are_anti_aliased_and_corners_clear()
    {
        foreach (var name in _art.Names.Where(n => n.StartsWith("piece_") || n == ArtNames.ColorBomb))
        {
            var t = _art.Get(name).Texture;
            Assert.Equal(0, t.GetPixel(0, 0).A);
            Assert.Equal(255, t.GetPixel(t.Width / 2, t.Height / 2).A);
            // Alpha from 21 to 234 counts as a soft edge pixel; there must be more of them than
            // the texture is wide.
            int partial = t.Pixels.Where((_, i) => i % 4 == 3).Count(a => a is > 20 and < 235);
            Assert.True(partial > t.Width, $"{name} has hard edges");
        }
    }

    [Fact]
    public void Each_colour_assist_outline_rings_its_own_silhouette_and_leaves_the_piece_inside_showing()
    {
        for (int c = 0; c < ArtNames.ColorCount; c++)
        {
            var t = _art.Get(ArtNames.AssistOutline(c)).Texture;
            var piece = _art.Get(ArtNames.Piece(c)).Texture;
            // Equal sizes let the loops below use one coordinate for both textures.
            Assert.Equal((piece.Width, piece.Height), (t.Width, t.Height));
            Assert.Equal((0, 0), (t.GetPixel(0, 0).A, t.GetPixel(t.Width / 2, t.Height / 2).A));
            // Every ring pixel lies on or just beside the piece: the ring follows this colour's shape.
            int ring = 0, beside = 0;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    if (t.GetPixel(x, y).A < 128) continue;
                    ring++;
                    // Range(-6, 13) runs from -6 to 6, so a ring pixel may lie up to six pixels
                    // left or right of the piece. The search keeps to the same row, and Clamp
                    // stops it at the texture's sides.
                    if (piece.GetPixel(x, y).A > 0 || Enumerable.Range(-6, 13).Any(d => piece.GetPixel(Math.Clamp(x + d, 0, t.Width - 1), y).A > 128)) beside++;
                }
            Assert.True(ring > t.Width * 2, $"outline {c} is too thin");
            Assert.Equal(ring, beside);
        }
    }

    [Fact]
    public void Backdrops_are_opaque_portrait_and_distinct_and_any_index_folds_into_range()
    {
        var looks = Enumerable.Range(0, ArtLibrary.BackdropCount).Select(_art.Backdrop).ToArray();
        foreach (var s in looks)
        {
            Assert.Equal((540, 960), (s.Texture.Width, s.Texture.Height));
            Assert.True(s.Texture.Pixels.Where((_, i) => i % 4 == 3).All(a => a == 255));
        }
        for (int a = 0; a < looks.Length; a++)
            for (int b = a + 1; b < looks.Length; b++)
                Assert.NotEqual(looks[a].Texture.GetPixel(270, 200), looks[b].Texture.GetPixel(270, 200));
        // The index wraps both ways: the count itself gives the first backdrop and -1 the last.
        // C#'s % keeps the sign, so a bare remainder would leave -1 negative. Assert.Same also
        // requires the same sprite object on a repeated call.
        Assert.Same(looks[0], _art.Backdrop(ArtLibrary.BackdropCount));
        Assert.Same(looks[^1], _art.Backdrop(-1));
    }

    [Fact]
    public void A_library_painted_on_first_read_has_the_same_sizes_and_pixels()
    {
        var deferred = ArtLibrary.Generate(deferred: true);
        Assert.Equal(_art.Names, deferred.Names);
        foreach (var name in _art.Names)
        {
            var painted = _art.Get(name).Texture;
            var later = deferred.Get(name).Texture;
            Assert.Equal((painted.Width, painted.Height), (later.Width, later.Height));
            // The order matters: the size is read first to show that it is known without painting,
            // and HasPixels is checked before the next line reads Pixels, which paints the
            // texture.
            Assert.False(later.HasPixels, $"{name} was painted before anything read it");
            Assert.True(painted.Pixels.AsSpan().SequenceEqual(later.Pixels), $"{name} differs when painted on first read");
        }
        var backdrop = deferred.Backdrop(1).Texture;
        Assert.False(backdrop.HasPixels);
        Assert.True(_art.Backdrop(1).Texture.Pixels.AsSpan().SequenceEqual(backdrop.Pixels));
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so each has its own empty folder, and Dispose removes
/// it with whatever the test wrote.
/// </summary>
public class ArtOverrideTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tilefall_art_").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes a PNG of one colour into the override folder; it must run before the library is
    /// generated from that folder.
    /// </summary>
    void WriteSolid(string file, int w, int h, Color32 c)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        File.WriteAllBytes(Path.Combine(_dir, file), Png.Encode(w, h, px));
    }

    [Fact]
    public void A_png_named_after_a_picture_replaces_it_at_the_same_world_size()
    {
        // Generated without the folder, this gives the world size that the replacement must keep
        // whatever its pixel size.
        var generated = ArtLibrary.Generate().Get(ArtNames.Piece(2));
        WriteSolid("piece_2.png", 256, 256, new Color32(255, 0, 0, 255));

        var art = ArtLibrary.Generate(_dir);

        var s = art.Get(ArtNames.Piece(2));
        Assert.Equal(new Color32(255, 0, 0, 255), s.Texture.GetPixel(10, 10));
        Assert.Equal(generated.Size.X, s.Size.X, 3);
        Assert.Empty(art.Warnings);
        // Other pictures stay generated.
        Assert.Equal(0, art.Get(ArtNames.Piece(3)).Texture.GetPixel(0, 0).A);
    }

    [Fact]
    public void Bad_override_files_are_skipped_with_a_warning()
    {
        // Seven bytes cannot hold even the eight-byte PNG signature, so decoding has to fail.
        File.WriteAllBytes(Path.Combine(_dir, "piece_1.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "ignored");

        var art = ArtLibrary.Generate(_dir);

        // Exactly one warning means the text file was passed over silently. The clear corner
        // checked at the end shows that the generated piece stayed in place.
        var w = Assert.Single(art.Warnings);
        Assert.Contains("piece_1.png", w);
        Assert.Contains("PNG:", w);
        Assert.Equal(0, art.Get(ArtNames.Piece(1)).Texture.GetPixel(0, 0).A);
    }

    [Fact]
    public void Backdrop_overrides_and_new_names_are_taken_too()
    {
        // A tenth of the generated 540 by 960 each way, so the shape is kept and the world width
        // must still match another backdrop's.
        WriteSolid("backdrop_2.png", 54, 96, new Color32(1, 2, 3, 255));
        WriteSolid("banner.png", 8, 8, new Color32(9, 9, 9, 255));

        var art = ArtLibrary.Generate(_dir);

        Assert.Equal(new Color32(1, 2, 3, 255), art.Backdrop(2).Texture.GetPixel(5, 5));
        Assert.Equal(art.Backdrop(0).Size.X, art.Backdrop(2).Size.X, 3);
        Assert.True(art.TryGet("banner", out _));
        // A name the generator does not know is still taken, but reported, so a misspelt file name
        // gets noticed.
        Assert.Contains(art.Warnings, w => w.Contains("banner.png"));
    }

    [Fact]
    public void A_missing_override_folder_is_a_warning_not_a_crash()
    {
        // The folder is never created; the library must still come out with its generated pictures
        // and a single warning.
        var art = ArtLibrary.Generate(Path.Combine(_dir, "nope"));
        Assert.Single(art.Warnings);
        Assert.True(art.TryGet(ArtNames.Piece(0), out _));
    }
}
