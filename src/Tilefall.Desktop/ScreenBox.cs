namespace Tilefall.Desktop;

/// <summary>A box of whole pixels on the screen, <see cref="X0"/>/<see cref="Y0"/> in, <see cref="X1"/>/<see cref="Y1"/> out.</summary>
readonly record struct ScreenBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public bool Meets(in ScreenBox o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public ScreenBox Union(in ScreenBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public ScreenBox Within(int width, int height)
    {
        var b = new ScreenBox(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, width), Math.Min(Y1, height));
        return b.IsEmpty ? default : b;
    }

    /// <summary>The pixels a shape reaching over these coordinates can touch, with a pixel to spare on every side.</summary>
    public static ScreenBox Around(float minX, float minY, float maxX, float maxY)
    {
        if (!(minX <= maxX && minY <= maxY)) return default;
        // Far outside the screen either way: nothing to touch there, and no overflow.
        const float Far = 1 << 24;
        return new((int)MathF.Floor(Math.Clamp(minX, -Far, Far)) - 1, (int)MathF.Floor(Math.Clamp(minY, -Far, Far)) - 1,
            (int)MathF.Ceiling(Math.Clamp(maxX, -Far, Far)) + 1, (int)MathF.Ceiling(Math.Clamp(maxY, -Far, Far)) + 1);
    }
}
