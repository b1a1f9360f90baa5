namespace Tilefall.Engine;

/// <summary>Orthographic camera: <see cref="orthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units (5 by default); the width follows from the screen's shape.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>What the screen is cleared to before each frame is drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>The current world's <see cref="World.MainCamera"/>, or null when it has none.</summary>
    public static Camera? main => World.Current.MainCamera;

    float PixelsPerUnit => World.ScreenHeight / (2f * orthographicSize);

    /// <summary>Screen pixels (top-left origin, y down) to world units (y up).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - World.ScreenWidth / 2f) / ppu, c.Y - (screen.Y - World.ScreenHeight / 2f) / ppu, 0);
    }

    /// <summary>World units (y up) to screen pixels (top-left origin, y down); z is ignored.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector2(World.ScreenWidth / 2f + (world.X - c.X) * ppu, World.ScreenHeight / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>A length in world units as screen pixels at the current screen height.</summary>
    public float WorldToPixels(float units) => units * PixelsPerUnit;

    /// <summary>Screen width over height (a zero height counts as 1 pixel).</summary>
    public float aspect => World.ScreenWidth / (float)Math.Max(1, World.ScreenHeight);
}
