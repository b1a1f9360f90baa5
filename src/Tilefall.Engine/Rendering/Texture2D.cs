namespace Tilefall.Engine;

/// <summary>An RGBA8 picture held in memory, rows top to bottom. Hosts upload it on first use.</summary>
public sealed class Texture2D
{
    /// <summary>
    /// A texture of <paramref name="width"/> × <paramref name="height"/> pixels, from 4 bytes a pixel (R, G, B, A, rows
    /// top to bottom) or all clear when <paramref name="pixels"/> is null. Throws for a size below 1 or a buffer of another length.
    /// </summary>
    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    /// <summary>
    /// A texture of a known size whose pixels are made the first time someone reads them: a host without a
    /// window never pays for pictures nobody sees.
    /// </summary>
    /// <param name="name">The name it is looked up and reported by.</param>
    /// <param name="width">Width in pixels, at least 1.</param>
    /// <param name="height">Height in pixels, at least 1.</param>
    /// <param name="paint">Makes the pixels, once, on the first read (on whichever thread reads first); reading throws if it returns another size.</param>
    public Texture2D(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
    }

    byte[]? _pixels;
    Func<byte[]>? _paint;

    /// <summary>The name given when it was made (art names, file names), for lookups and messages.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>
    /// The pixels, 4 bytes each (R, G, B, A), rows top to bottom; painted on first read for a deferred texture.
    /// Writing into it changes the texture in place: call <see cref="MarkChanged"/> after.
    /// </summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Paint();

    /// <summary>Whether the pixels exist yet (a deferred texture makes them on first read).</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

    byte[] Paint()
    {
        lock (this)
        {
            if (_pixels is { } done) return done;
            var made = _paint!();
            if (made.Length != Width * Height * 4)
                throw new InvalidOperationException($"picture '{Name}' was painted at a size other than its declared {Width}x{Height}");
            Volatile.Write(ref _pixels, made);
            _paint = null;
            return made;
        }
    }

    /// <summary>Bumped when the pixels change so a host re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Host-side handle (a GPU texture); opaque to the engine.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Tells the host the pixels changed, so it uploads them again before the next draw.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top. The position is not checked: outside the texture it reads another row's pixel or throws.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top (not checked against the size); call <see cref="MarkChanged"/> once done.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }
}

/// <summary>A region of a texture with a pivot, drawn in world units at <see cref="PixelsPerUnit"/>.</summary>
public sealed class Sprite
{
    /// <summary>A part of <paramref name="texture"/> drawn at a scale of <paramref name="pixelsPerUnit"/>.</summary>
    /// <param name="name">The art name it is found by.</param>
    /// <param name="texture">The picture it shows part of.</param>
    /// <param name="rect">The part of the texture, in pixels from the top-left.</param>
    /// <param name="pivot">The point placed at the transform's position, as a fraction of the rect, (0,0) bottom-left.</param>
    /// <param name="pixelsPerUnit">Texture pixels to one world unit: how large it draws in the world.</param>
    public Sprite(string name, Texture2D texture, RectInt rect, Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture as a sprite pivoted at its centre, named as the texture unless <paramref name="name"/> is given.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit, string? name = null) =>
        new(name ?? texture.Name, texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The art name it is found by.</summary>
    public string Name { get; }
    /// <summary>The picture it shows part of (several sprites may share one).</summary>
    public Texture2D Texture { get; }
    /// <summary>The part of <see cref="Texture"/> shown, in pixels from its top-left corner.</summary>
    public RectInt Rect { get; }
    /// <summary>Pivot as a fraction of the rect, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Texture pixels to one world unit.</summary>
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>A rectangle of whole pixels: its top-left corner (<c>X</c>, <c>Y</c>, y down) and its size.</summary>
/// <param name="X">Left edge in pixels.</param>
/// <param name="Y">Top edge in pixels, counted down.</param>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>A colour of four bytes 0..255, as texture pixels store it.</summary>
/// <param name="R">Red, 0..255.</param>
/// <param name="G">Green, 0..255.</param>
/// <param name="B">Blue, 0..255.</param>
/// <param name="A">Opacity, 0 clear to 255 opaque.</param>
public readonly record struct Color32(byte R, byte G, byte B, byte A);

/// <summary>Colour with float channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1): the tint that leaves a picture as it is.</summary>
    public static readonly Color White = new(1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>Fully transparent black: drawn as nothing.</summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>Opaque pure red.</summary>
    public static readonly Color Red = new(1, 0, 0);
    /// <summary>Opaque yellow (1, 0.92, 0.016).</summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    /// <summary>The same colour at opacity <paramref name="a"/> (0..1, not clamped).</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>From <paramref name="a"/> at 0 to <paramref name="b"/> at 1, each channel; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel by channel product: tinting one colour by another.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour in bytes, each channel rounded and clamped to 0..255.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A colour from 0xRRGGBB (the top byte is ignored) and an opacity 0..1.</summary>
    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}
