using Tilefall.Engine;

namespace Tilefall;

/// <summary>Moves the camera over the level map.</summary>
public class MapCamera : Behaviour
{
    public static MapCamera? Instance;

    protected override void Awake() => Instance = this;

    public void MoveToX(float x)
    {
        var p = transform.position;
        transform.position = new Vector3(x, p.Y, p.Z);
    }
}
