namespace Tilefall.Engine;

/// <summary>Orthographic camera: <see cref="orthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    public static Camera? main => World.Current.MainCamera;

    float PixelsPerUnit => World.ScreenHeight / (2f * orthographicSize);

    /// <summary>Screen pixels (top-left origin, y down) to world units (y up).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - World.ScreenWidth / 2f) / ppu, c.Y - (screen.Y - World.ScreenHeight / 2f) / ppu, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector2(World.ScreenWidth / 2f + (world.X - c.X) * ppu, World.ScreenHeight / 2f - (world.Y - c.Y) * ppu);
    }

    public float WorldToPixels(float units) => units * PixelsPerUnit;

    public float aspect => World.ScreenWidth / (float)Math.Max(1, World.ScreenHeight);
}
