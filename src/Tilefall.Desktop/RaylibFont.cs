using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Tilefall.Engine;
using RlColor = Raylib_cs.Color;

namespace Tilefall.Desktop;

/// <summary>
/// The one font every text is drawn in: a bold system TTF rasterised once at a large size and filtered down
/// (so small and large labels both stay smooth), or raylib's built-in pixel font when no TTF is found.
/// Measuring and drawing share it, so text laid out by the engine lands where it is drawn.
/// </summary>
sealed unsafe class RaylibFont : ITextMeasurer, IDisposable
{
    const int BaseSize = 72;
    const int StackBytes = 1024;

    static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    Font _font;
    readonly bool _owned;
    // The font as drawn: its glyphs copied into an atlas page, premultiplied, with glyph rectangles moved to match.
    Font _drawn;
    Rectangle* _drawnRecs;
    Font _measuring;

    RaylibFont(Font font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
    }

    public uint TextureId => _drawnRecs != null ? Page!.Texture.Id : _font.Texture.Id;

    /// <summary>The atlas page holding the glyphs, once <see cref="MoveInto"/> put them there.</summary>
    public TextureAtlas.Page? Page { get; private set; }

    /// <summary>
    /// Copies the glyphs into the atlas with premultiplied alpha, so text draws in the frame's one blend mode and
    /// from the texture the pictures use. The font's own texture is freed; measuring is unchanged.
    /// </summary>
    public void MoveInto(TextureAtlas atlas)
    {
        var image = _sheet ?? Raylib.LoadImageFromTexture(_font.Texture);
        _sheet = null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Width + 2 * TextureAtlas.Pad > TextureAtlas.PageSize || image.Height + 2 * TextureAtlas.Pad > TextureAtlas.PageSize)
            {
                // Too large for a page: it keeps (or gets) a texture of its own.
                if (_font.Texture.Id == 0)
                {
                    _font.Texture = Raylib.LoadTextureFromImage(image);
                    Raylib.GenTextureMipmaps(ref _font.Texture);
                    Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                }
                return;
            }
            int bytes = image.Width * image.Height * 4;
            var pixels = new Span<byte>(image.Data, bytes);
            for (int i = 0; i < bytes; i += 4)
            {
                int a = pixels[i + 3];
                pixels[i] = (byte)((pixels[i] * a + 127) / 255);
                pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
                pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            }
            var place = atlas.Add(pixels, image.Width, image.Height);
            _drawnRecs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)_font.GlyphCount, (nuint)sizeof(Rectangle));
            for (int i = 0; i < _font.GlyphCount; i++)
            {
                var r = _font.Recs[i];
                _drawnRecs[i] = new Rectangle(r.X + place.X, r.Y + place.Y, r.Width, r.Height);
            }
            _drawn = _font;
            _drawn.Texture = place.Page.Texture;
            _drawn.Recs = _drawnRecs;
            Page = place.Page;
            // Measuring reads only glyph metrics, but raylib measures nothing for a font without a texture id:
            // it keeps the old id (or, for glyphs never uploaded, a stand-in), never given to the GPU again.
            _measuring = _font;
            if (_measuring.Texture.Id == 0) _measuring.Texture.Id = uint.MaxValue;
            if (_owned)
            {
                Raylib.UnloadTexture(_font.Texture);
                _font.Texture = default;
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Stops drawing from the atlas (before the atlas goes).</summary>
    public void LeaveAtlas()
    {
        if (_drawnRecs != null) System.Runtime.InteropServices.NativeMemory.Free(_drawnRecs);
        _drawnRecs = null;
        _drawn = default;
        _measuring = default;
        Page = null;
    }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>A font file's glyphs rasterised, and their sheet, made off the window's thread (nothing here needs it).</summary>
    public sealed class Rasterised
    {
        public required string File;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Sheet;
    }

    const int GlyphPadding = 4; // raylib's own padding for TrueType glyphs

    /// <summary>
    /// Rasterises the first usable font file on another thread, the way raylib's LoadFontEx does, so the window can
    /// open meanwhile; <see cref="Load"/> takes the result.
    /// </summary>
    public static Task<Rasterised?> RasteriseInBackground() => Task.Run(() =>
    {
        foreach (var file in Candidates())
            if (Rasterise(file) is { } done) return done;
        return null;
    });

    static Rasterised? Rasterise(string file)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(file, ref size);
        if (data == null || size == 0) return null;
        try
        {
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (int* cp = codepoints) glyphs = Raylib.LoadFontData(data, size, BaseSize, cp, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var sheet = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            if (sheet.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedR8G8B8A8);
            return new Rasterised { File = file, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Sheet = sheet };
        }
        finally { Raylib.UnloadFileData(data); }
    }

    // The glyph sheet made in the background, waiting to go into the atlas.
    Image? _sheet;

    /// <summary>The font from glyphs rasterised in the background; falls back to loading on this thread.</summary>
    public static RaylibFont Load(Log log, Task<Rasterised?>? rasterised) =>
        (rasterised != null ? FromRasterised(log, rasterised) : null) ?? Load(log);

    /// <summary>The font from glyphs rasterised in the background, without the GPU (any thread); null when none were.</summary>
    public static RaylibFont? FromRasterised(Log log, Task<Rasterised?> rasterised)
    {
        if (rasterised.GetAwaiter().GetResult() is not { } r) return null;
        var font = new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Recs = r.Recs, Glyphs = r.Glyphs };
        log.Info($"Font: {r.File}");
        return new RaylibFont(font, owned: true, r.File) { _sheet = r.Sheet };
    }

    public static RaylibFont Load(Log log)
    {
        foreach (var file in Candidates())
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            // A font that fails to load comes back as the built-in one, which must not be unloaded.
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                log.Warning($"Font {file} could not be loaded.");
                continue;
            }
            // Mipmaps keep small text from shimmering; the atlas is drawn far below its size.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            log.Info($"Font: {file}");
            return new RaylibFont(font, owned: true, file);
        }
        log.Warning("No TrueType font found; using the built-in pixel font.");
        return new RaylibFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    static IEnumerable<string> Candidates()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var first = KnownFiles.Take(3).Where(File.Exists).FirstOrDefault();
        if (first != null && seen.Add(first)) yield return first;
        foreach (var pattern in new[] { "DejaVu Sans:bold", "sans-serif:bold" })
            if (FontConfigMatch(pattern) is { } matched && seen.Add(matched)) yield return matched;
        foreach (var f in KnownFiles)
            if (File.Exists(f) && seen.Add(f)) yield return f;
    }

    /// <summary>The file fontconfig picks for a pattern, when fc-match is there.</summary>
    static string? FontConfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("--format=%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            bool usable = p.ExitCode == 0 && File.Exists(output)
                && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
    }

    /// <summary>Latin-1 and the few symbols labels use (stars, hearts, arrows, typographic dashes and quotes).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange("–—‘’“”…•€×÷→←↑↓★☆♥✓✗".Select(ch => (int)ch));
        return list.ToArray();
    }

    float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f; // raylib's own text spacing for its pixel font

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        int max = MaxBytes(text);
        Span<byte> utf8 = max <= StackBytes ? stackalloc byte[StackBytes] : new byte[max];
        Terminated(text, utf8);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(_drawnRecs != null ? _measuring : _font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void Draw(string text, Vector2 topLeft, float fontSize, RlColor color)
    {
        if (text.Length == 0) return;
        int max = MaxBytes(text);
        Span<byte> utf8 = max <= StackBytes ? stackalloc byte[StackBytes] : new byte[max];
        Terminated(text, utf8);
        // Whole pixels keep the glyphs from blurring across two.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        // The page gets its GPU texture when first drawn from, after the glyphs were put on it.
        if (_drawnRecs != null) _drawn.Texture = Page!.Texture;
        fixed (byte* p = utf8) Raylib.DrawTextEx(_drawnRecs != null ? _drawn : _font, (sbyte*)p, at, fontSize, Spacing(fontSize), color);
    }

    /// <summary>
    /// The area a <see cref="Draw"/> of the text covers: its glyphs' quads laid out as raylib lays them out
    /// (minX, minY, maxX, maxY). Text over several lines reaches as far down and across as it likes.
    /// </summary>
    public (float MinX, float MinY, float MaxX, float MaxY) Reach(string text, Vector2 topLeft, float fontSize)
    {
        var font = _drawnRecs != null ? _measuring : _font;
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        float scale = fontSize / font.BaseSize, spacing = Spacing(fontSize), pad = font.GlyphPadding * scale;
        float x = 0f, minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n') return (float.MinValue, at.Y - fontSize, float.MaxValue, float.MaxValue);
            if (!_glyphIndex.TryGetValue(c, out int index)) _glyphIndex[c] = index = Raylib.GetGlyphIndex(font, c);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (c != ' ' && c != '\t')
            {
                float x0 = at.X + x + glyph.OffsetX * scale - pad, y0 = at.Y + glyph.OffsetY * scale - pad;
                minX = MathF.Min(minX, x0);
                minY = MathF.Min(minY, y0);
                maxX = MathF.Max(maxX, x0 + (rec.Width + 2f * font.GlyphPadding) * scale);
                maxY = MathF.Max(maxY, y0 + (rec.Height + 2f * font.GlyphPadding) * scale);
            }
            x += glyph.AdvanceX == 0 ? rec.Width * scale + spacing : glyph.AdvanceX * scale + spacing;
        }
        return (minX, minY, maxX, maxY);
    }

    readonly Dictionary<int, int> _glyphIndex = new();

    // raylib takes zero-terminated UTF-8; encoded on the stack, since text is drawn every frame.
    static int MaxBytes(string text) => Encoding.UTF8.GetMaxByteCount(text.Length) + 1;

    static void Terminated(string text, Span<byte> buffer) => buffer[Encoding.UTF8.GetBytes(text, buffer)] = 0;

    public void Dispose()
    {
        if (_sheet is { } sheet) Raylib.UnloadImage(sheet);
        _sheet = null;
        LeaveAtlas();
        // Its texture may have gone to the atlas already; unloading texture 0 does nothing.
        if (_owned) Raylib.UnloadFont(_font);
        _font = default;
    }
}
