namespace Tilefall.Engine;

/// <summary>
/// Keys the game may ask about. The values run from 0 without gaps in this order, and F1..F12, A..Z and
/// Alpha0..Alpha9 are runs: hosts index arrays by them and map each run by offset.
/// </summary>
public enum Key
{
    /// <summary>No key (the default value).</summary>
    None,
    /// <summary>Escape; the game treats it as the back action too.</summary>
    Escape,
    /// <summary>A phone's back button; the desktop reports Escape as this as well as <see cref="Escape"/>.</summary>
    Back,
    /// <summary>Enter, from the main block or the keypad.</summary>
    Enter,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Left arrow.</summary>
    Left,
    /// <summary>Right arrow.</summary>
    Right,
    /// <summary>Up arrow.</summary>
    Up,
    /// <summary>Down arrow.</summary>
    Down,
    /// <summary>Function key F1.</summary>
    F1,
    /// <summary>Function key F2.</summary>
    F2,
    /// <summary>Function key F3.</summary>
    F3,
    /// <summary>Function key F4.</summary>
    F4,
    /// <summary>Function key F5.</summary>
    F5,
    /// <summary>Function key F6.</summary>
    F6,
    /// <summary>Function key F7.</summary>
    F7,
    /// <summary>Function key F8.</summary>
    F8,
    /// <summary>Function key F9.</summary>
    F9,
    /// <summary>Function key F10.</summary>
    F10,
    /// <summary>Function key F11.</summary>
    F11,
    /// <summary>Function key F12.</summary>
    F12,
    /// <summary>Letter A.</summary>
    A,
    /// <summary>Letter B.</summary>
    B,
    /// <summary>Letter C.</summary>
    C,
    /// <summary>Letter D.</summary>
    D,
    /// <summary>Letter E.</summary>
    E,
    /// <summary>Letter F.</summary>
    F,
    /// <summary>Letter G.</summary>
    G,
    /// <summary>Letter H.</summary>
    H,
    /// <summary>Letter I.</summary>
    I,
    /// <summary>Letter J.</summary>
    J,
    /// <summary>Letter K.</summary>
    K,
    /// <summary>Letter L.</summary>
    L,
    /// <summary>Letter M.</summary>
    M,
    /// <summary>Letter N.</summary>
    N,
    /// <summary>Letter O.</summary>
    O,
    /// <summary>Letter P.</summary>
    P,
    /// <summary>Letter Q.</summary>
    Q,
    /// <summary>Letter R.</summary>
    R,
    /// <summary>Letter S.</summary>
    S,
    /// <summary>Letter T.</summary>
    T,
    /// <summary>Letter U.</summary>
    U,
    /// <summary>Letter V.</summary>
    V,
    /// <summary>Letter W.</summary>
    W,
    /// <summary>Letter X.</summary>
    X,
    /// <summary>Letter Y.</summary>
    Y,
    /// <summary>Letter Z.</summary>
    Z,
    /// <summary>Digit 0, from the top row or the keypad.</summary>
    Alpha0,
    /// <summary>Digit 1, from the top row or the keypad.</summary>
    Alpha1,
    /// <summary>Digit 2, from the top row or the keypad.</summary>
    Alpha2,
    /// <summary>Digit 3, from the top row or the keypad.</summary>
    Alpha3,
    /// <summary>Digit 4, from the top row or the keypad.</summary>
    Alpha4,
    /// <summary>Digit 5, from the top row or the keypad.</summary>
    Alpha5,
    /// <summary>Digit 6, from the top row or the keypad.</summary>
    Alpha6,
    /// <summary>Digit 7, from the top row or the keypad.</summary>
    Alpha7,
    /// <summary>Digit 8, from the top row or the keypad.</summary>
    Alpha8,
    /// <summary>Digit 9, from the top row or the keypad.</summary>
    Alpha9,
    /// <summary>Left Shift.</summary>
    LeftShift,
    /// <summary>Right Shift.</summary>
    RightShift,
    /// <summary>Left Control.</summary>
    LeftControl,
    /// <summary>Right Control.</summary>
    RightControl,
    /// <summary>Page Up (the map scrolls by a page).</summary>
    PageUp,
    /// <summary>Page Down (the map scrolls by a page).</summary>
    PageDown,
}

/// <summary>What a touch did this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>Held, and the pointer moved since the last frame.</summary>
    Moved,
    /// <summary>Held without moving since the last frame.</summary>
    Stationary,
    /// <summary>The finger came up this frame (the touch's last frame).</summary>
    Ended,
    /// <summary>Taken away by the system; the mouse never reports it.</summary>
    Canceled
}

/// <summary>One finger on the screen during the current frame; the mouse's main button stands in for finger 0.</summary>
/// <param name="fingerId">Which finger, stable while it is down (always 0 for the mouse).</param>
/// <param name="position">Screen pixels from the top-left corner.</param>
/// <param name="phase">What the finger did this frame.</param>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// Pointer, touch and key state. Hosts report raw changes at any time; the world turns them into
/// per-frame edges at the start of each frame, so a press and release inside one frame both count.
/// Screen positions are in pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    const int Buttons = 3;
    readonly bool[] _held = new bool[Buttons];
    readonly bool[] _down = new bool[Buttons];
    readonly bool[] _up = new bool[Buttons];
    readonly bool[] _pendingDown = new bool[Buttons];
    readonly bool[] _pendingUp = new bool[Buttons];
    readonly bool[] _rawHeld = new bool[Buttons];
    readonly HashSet<Key> _keysHeld = new();
    readonly HashSet<Key> _keysDown = new();
    readonly HashSet<Key> _keysUp = new();
    readonly HashSet<Key> _pendingKeysDown = new();
    readonly HashSet<Key> _pendingKeysUp = new();
    readonly List<Touch> _touches = new();
    Vector2 _rawPointer;
    Vector2 _lastPointer;
    float _pendingScroll;

    /// <summary>The pointer in screen pixels from the top-left, as last reported before this frame began.</summary>
    public Vector2 mousePosition { get; private set; }
    /// <summary>How far the pointer moved since the previous frame, in screen pixels (y down).</summary>
    public Vector2 pointerDelta { get; private set; }
    /// <summary>Wheel notches turned this frame; positive away from the user (scroll up).</summary>
    public float mouseScrollDelta { get; private set; }
    /// <summary>A flag a host may set when the device has a touch screen; the engine does not read it.</summary>
    public bool touchSupported { get; set; }
    /// <summary>This frame's touches: none, or the mouse's main button as finger 0.</summary>
    public IReadOnlyList<Touch> touches => _touches;
    /// <summary>Number of touches this frame (0 or 1).</summary>
    public int touchCount => _touches.Count;

    // ---- host side ----

    /// <summary>Hears every change reported from now on (see <see cref="InputRecorder.Attach"/>); null when nothing records.</summary>
    internal InputRecorder? Recorder { get; set; }

    /// <summary>Host side: the pointer is now at <paramref name="screen"/> (pixels, top-left origin); the game sees it from the next frame's start.</summary>
    public void SetPointer(Vector2 screen)
    {
        if (Recorder != null && screen != _rawPointer) Recorder.Pointer(screen);
        _rawPointer = screen;
    }

    /// <summary>Adds wheel notches turned since the last report.</summary>
    public void AddScroll(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0) return;
        _pendingScroll += notches;
        Recorder?.Scroll(notches);
    }

    /// <summary>
    /// Host side: button 0 (main), 1 or 2 went down or up. Other numbers and repeats of the current state are ignored;
    /// a press and a release before the next frame both show in it.
    /// </summary>
    public void SetButton(int button, bool down)
    {
        if (button < 0 || button >= Buttons || _rawHeld[button] == down) return;
        _rawHeld[button] = down;
        Recorder?.Button(button, down);
        if (down) _pendingDown[button] = true;
        else _pendingUp[button] = true;
    }

    /// <summary>Host side: a key went down or up; repeats of the current state are ignored. <see cref="GetKey"/> sees it at once, the edges from the next frame's start.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down) { if (!_keysHeld.Add(key)) return; _pendingKeysDown.Add(key); }
        else { if (!_keysHeld.Remove(key)) return; _pendingKeysUp.Add(key); }
        Recorder?.KeyChanged(key, down);
    }

    internal void BeginFrame()
    {
        pointerDelta = _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        mousePosition = _rawPointer;
        mouseScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        for (int i = 0; i < Buttons; i++)
        {
            _down[i] = _pendingDown[i];
            _up[i] = _pendingUp[i];
            _pendingDown[i] = _pendingUp[i] = false;
            _held[i] = _rawHeld[i] || _down[i];
        }
        _keysDown.Clear(); _keysDown.UnionWith(_pendingKeysDown); _pendingKeysDown.Clear();
        _keysUp.Clear(); _keysUp.UnionWith(_pendingKeysUp); _pendingKeysUp.Clear();

        // The mouse doubles as a single touch, as on a phone.
        _touches.Clear();
        if (_down[0]) _touches.Add(new Touch(0, mousePosition, TouchPhase.Began));
        else if (_up[0]) _touches.Add(new Touch(0, mousePosition, TouchPhase.Ended));
        else if (_held[0]) _touches.Add(new Touch(0, mousePosition, pointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    // ---- game side ----

    /// <summary>True for the whole of the frame in which the button went down (0 is the pointer's main button).</summary>
    public bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && _down[button];
    /// <summary>True for the whole of the frame in which the button came up.</summary>
    public bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && _up[button];
    /// <summary>True while the button is held, from the frame it went down.</summary>
    public bool GetMouseButton(int button) => button is >= 0 and < Buttons && _held[button];
    /// <summary>True for the whole of the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    /// <summary>True for the whole of the frame in which the key came up.</summary>
    public bool GetKeyUp(Key key) => _keysUp.Contains(key);
    /// <summary>True while the key is held, as last reported by the host (not held back to the frame's start like the edges).</summary>
    public bool GetKey(Key key) => _keysHeld.Contains(key);
    /// <summary>Touch <paramref name="i"/> of this frame, 0 ≤ i &lt; <see cref="touchCount"/>; throws otherwise.</summary>
    public Touch GetTouch(int i) => _touches[i];
}

/// <summary>Static view of the current world's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    /// <summary>The pointer in screen pixels from the top-left corner, as of this frame's start.</summary>
    public static Vector2 mousePosition => S.mousePosition;
    /// <summary>Wheel notches turned this frame; positive scrolls up.</summary>
    public static float mouseScrollDelta => S.mouseScrollDelta;
    /// <summary>Whether button <paramref name="b"/> (0 the main one) went down this frame.</summary>
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    /// <summary>Whether button <paramref name="b"/> came up this frame.</summary>
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    /// <summary>Whether button <paramref name="b"/> is held this frame, the frame it went down included.</summary>
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    /// <summary>Whether the key came up this frame.</summary>
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>Whether the key is held, as last reported by the host.</summary>
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <summary>Touches this frame: 0, or 1 while the main button is pressed, held or released.</summary>
    public static int touchCount => S.touchCount;
    /// <summary>Touch <paramref name="i"/> of this frame; throws unless 0 ≤ i &lt; <see cref="touchCount"/>.</summary>
    public static Touch GetTouch(int i) => S.GetTouch(i);
}
