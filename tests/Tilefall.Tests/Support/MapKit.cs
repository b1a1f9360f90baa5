using Tilefall.Engine;

namespace Tilefall.Tests.Support;

/// <summary>Reaching the level map's nodes through real pointer input.</summary>
public static class MapKit
{
    public static MapLevel Node(int number) =>
        LevelsMap._instance?.GetMapLevels().Single(l => l.Number == number) ?? throw new InvalidOperationException("no level map");

    /// <summary>A real press and release on a node's centre, scrolling the map to it first.</summary>
    public static void ClickNode(HeadlessHost host, int number)
    {
        var node = Node(number);
        var p = node.transform.position;
        MapCamera.Instance?.SetPosition(new Vector2(p.X, p.Y));
        host.ClickScreen(host.WorldToScreen(node.transform.position));
    }
}
