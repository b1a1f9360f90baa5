/*
 * Shows a scrolled window onto the map and lets the level's node be dragged to a free road point.
 * MapToPreview and PreviewToMap convert between map units, where y grows upwards, and preview
 * units, where it grows downwards; both depend on _mapCentreY, the map height at the middle of the
 * view. MapPointer turns wheel and mouse into a new centre, a drag or a placed node, and sets
 * _shownVersion to -1 to ask for a redraw. ShowMap then moves the objects BuildMap made to match.
 */
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

// The map preview: where the level's node goes on the road, dragged or clicked into place.
public partial class EditorScreen
{
    // ---- the map ----

    Vector2 MapToPreview(Vector2 world)
    {
        // The middle of the bounds lands at MapW / 2, and y is flipped: a point 2 units above
        // _mapCentreY comes out 2 * MapScale above the preview's middle.
        var b = S.Map.Layout.Bounds;
        return new Vector2(MapW / 2 + (world.X - (b.Left + b.Right) / 2) * MapScale, MapH / 2 - (world.Y - _mapCentreY) * MapScale);
    }

    /// <summary>
    /// Undoes MapToPreview, starting from a screen position. Gives null outside the preview or when
    /// it has no screen rectangle, so callers also use it to ask whether the pointer is over the
    /// map.
    /// </summary>
    internal Vector2? PreviewToMap(Vector2 screen)
    {
        var rect = UiKit.Rect(_map).ScreenRect();
        if (rect is not { } r) return null;
        // The canvas is scaled to the window: if the preview is drawn 1.5 times its size, 300
        // pixels from its left edge is 200 preview units.
        float scale = r.size.X / MapW;
        var local = (screen - r.topLeft) / scale;
        if (local.X < 0 || local.Y < 0 || local.X > MapW || local.Y > MapH) return null;
        var b = S.Map.Layout.Bounds;
        return new Vector2((local.X - MapW / 2) / MapScale + (b.Left + b.Right) / 2, _mapCentreY - (local.Y - MapH / 2) / MapScale);
    }

    /// <summary>
    /// Keeps the view inside the map: with bounds from 0 to 30 and half a view of 5, a centre of 2
    /// becomes 5. A map no taller than the view is centred instead, as Math.Clamp throws when its
    /// lower limit exceeds the upper.
    /// </summary>
    float ClampView(float y)
    {
        var b = S.Map.Layout.Bounds;
        float half = MapH / 2 / MapScale;
        return b.Height <= 2 * half ? (b.Top + b.Bottom) / 2 : Math.Clamp(y, b.Bottom + half, b.Top - half);
    }

    void MapPointer()
    {
        var layout = S.Map.Layout;
        var at = PreviewToMap(Input.mousePosition);
        if (at != null && Input.mouseScrollDelta != 0)
        {
            _mapCentreY = ClampView(_mapCentreY + Input.mouseScrollDelta * 1.5f);
            _shownVersion = -1;
        }
        // A drag must start over the preview but goes on when the pointer leaves it. Press and
        // release without moving places a node too.
        if (at is { } down && Input.GetMouseButtonDown(0)) _dragging = true;
        if (_dragging)
        {
            // Set before the release is handled, so a drop that places nothing is redrawn as well
            // and the snap ring goes away.
            _shownVersion = -1;
            if (!Input.GetMouseButton(0))
            {
                _dragging = false;
                if (at is { } drop && S.Map.NearestFree(drop) is { } point) S.PlaceNode(point);
            }
        }
    }

    void ShowMap()
    {
        var layout = S.Map.Layout;
        var b = layout.Bounds;
        float top = _mapCentreY + MapH / 2 / MapScale, bottom = _mapCentreY - MapH / 2 / MapScale;
        for (int i = 0; i < _bands.Count; i++)
        {
            bool has = i < layout.Regions.Count;
            _bands[i].gameObject.SetActive(has);
            if (!has) continue;
            // A region reaches up to where the next begins, the last one to the top of the map, so
            // Regions must be in order of rising FromY.
            float from = layout.Regions[i].FromY, to = i + 1 < layout.Regions.Count ? layout.Regions[i + 1].FromY : b.Top;
            float y0 = MapToPreview(new Vector2(0, to)).Y, y1 = MapToPreview(new Vector2(0, from)).Y;
            y0 = Math.Clamp(y0, 0, MapH);
            y1 = Math.Clamp(y1, 0, MapH);
            var left = MapToPreview(new Vector2(b.Left, 0)).X;
            EditorUi.Move(_bands[i].gameObject, left, y0, b.Width * MapScale, Math.Max(0, y1 - y0));
            _bands[i].color = Theme(layout.Regions[i].Theme);
        }
        for (int i = 0; i < _tileImages.Count; i++)
        {
            var (centre, size) = _tiles!.Placement(i);
            bool seen = centre.Y + size.Y / 2 > bottom && centre.Y - size.Y / 2 < top;
            var img = _tileImages[i];
            // Each tile is painted once, when first seen, and keeps its sprite while scrolled
            // away.
            if (seen && img.sprite == null) img.sprite = _tiles.Paint(i);
            img.enabled = seen;
            if (!seen) continue;
            var tl = MapToPreview(new Vector2(centre.X - size.X / 2, centre.Y + size.Y / 2));
            EditorUi.Move(img.gameObject, tl.X, tl.Y, size.X * MapScale, size.Y * MapScale);
        }
        for (int i = 0; i < _dots.Count; i++)
        {
            bool inside = i < layout.Points.Count && layout.Points[i].Y > bottom - 0.3f && layout.Points[i].Y < top + 0.3f;
            _dots[i].gameObject.SetActive(inside);
            if (!inside) continue;
            var p = MapToPreview(layout.Points[i]);
            EditorUi.Move(_dots[i].gameObject, p.X - 8, p.Y - 8, 16, 16);
        }
        // Counts the pooled nodes given out in this pass; those from used on are hidden after the
        // loop. The level being edited is skipped, because _ownNode draws it.
        int used = 0;
        foreach (var (level, point) in layout.Levels)
        {
            if (level == S.Number || point >= layout.Points.Count) continue;
            var pos = layout.Points[point];
            if (pos.Y < bottom - 0.5f || pos.Y > top + 0.5f || used >= _nodes.Count) continue;
            var (ring, number) = _nodes[used++];
            ring.gameObject.SetActive(true);
            var p = MapToPreview(pos);
            EditorUi.Move(ring.gameObject, p.X - 17, p.Y - 17, 34, 34);
            number.text = level.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = used; i < _nodes.Count; i++) _nodes[i].ring.gameObject.SetActive(false);

        Vector2? own = S.Map.Point is { } at ? layout.Points[at] : null;
        var pointer = PreviewToMap(Input.mousePosition);
        // The same NearestFree call that MapPointer makes on release, so the ring marks where a
        // drop would land.
        int? snap = _dragging && pointer is { } ptr ? S.Map.NearestFree(ptr) : null;
        _snap.gameObject.SetActive(snap != null);
        if (snap is { } s)
        {
            var p = MapToPreview(layout.Points[s]);
            EditorUi.Move(_snap.gameObject, p.X - 26, p.Y - 26, 52, 52);
        }
        // While dragged, the node follows the pointer. Outside the preview it returns to its
        // stored place, since letting go there changes nothing.
        Vector2? shown = _dragging && pointer is { } drag ? MapToPreview(drag) : own is { } o ? MapToPreview(o) : null;
        _ownNode.gameObject.SetActive(shown != null);
        if (shown is { } n) EditorUi.Move(_ownNode.gameObject, n.X - 24, n.Y - 24, 48, 48);
        _mapHint.text = S.Map.Point is { } placed
            ? $"Level {S.Number} on point {placed} of {layout.Points.Count} (x {layout.Points[placed].X:0.00}, y {layout.Points[placed].Y:0.00})"
            : $"Level {S.Number} has no node yet: click or drag on the road to place it";
    }

    static Color Theme(string theme) => theme switch
    {
        "meadow" => Color.FromHex(0x3F7A3A),
        "beach" => Color.FromHex(0xC9A864),
        "forest" => Color.FromHex(0x24553A),
        "candy" => Color.FromHex(0xB85C9E),
        "snow" => Color.FromHex(0x8FB3C9),
        "lava" => Color.FromHex(0x7A2E22),
        _ => Color.FromHex(0x444444),
    };
}
