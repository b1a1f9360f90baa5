using Tilefall.Engine;
using Tilefall.Navigation;

namespace Tilefall;

/// <summary>
/// Turns the pointer into the nodes' enter, press, leave and release hooks. A press that turns into a drag of the map
/// is no click; nothing under the interface is hovered or pressed.
/// </summary>
public class MapPointer : Behaviour
{
    /// <summary>Pixels the pointer may travel between press and release for it still to be a click.</summary>
    public float ClickSlop = 12f;

    MapLevel? _hovered, _pressed;
    Vector2 _pressedAt;
    Vector3 _lastPoint = new(float.NaN);

    protected override void OnDisable()
    {
        _hovered = _pressed = null;
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var screen = Input.mousePosition;
        var w = cam.ScreenToWorldPoint(screen);
        bool edge = Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0);
        // Only a pointer that moved over the map (or the map under it), or a press, can change what is under it.
        if (!edge && w == _lastPoint) return;
        _lastPoint = w;
        MapLevel? hit = null;
        if (!EventSystem.IsPointerOverUI())
            hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y))?.GetComponent<MapLevel>();
        if (hit != _hovered)
        {
            _hovered?.OnPointerExit();
            _hovered = hit;
            hit?.OnPointerEnter();
        }
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = hit;
            _pressedAt = screen;
            hit?.OnPointerDown();
        }
        else if (_pressed != null && Input.GetMouseButton(0) && Vector2.Distance(screen, _pressedAt) > ClickSlop * Screen.height / 960f)
        {
            // The player is scrolling the map, not choosing this level.
            _pressed.ResetScale();
            _pressed = null;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed == hit) pressed.OnPointerUpAsButton();
        }
    }
}
