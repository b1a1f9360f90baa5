namespace Tilefall.Engine;

public enum Key
{
    None, Escape, Back, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl,
    PageUp, PageDown,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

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

    public Vector2 mousePosition { get; private set; }
    public Vector2 pointerDelta { get; private set; }
    /// <summary>Wheel notches turned this frame; positive away from the user (scroll up).</summary>
    public float mouseScrollDelta { get; private set; }
    public bool touchSupported { get; set; }
    public IReadOnlyList<Touch> touches => _touches;
    public int touchCount => _touches.Count;

    // ---- host side ----

    public void SetPointer(Vector2 screen) => _rawPointer = screen;

    /// <summary>Adds wheel notches turned since the last report.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches)) _pendingScroll += notches;
    }

    public void SetButton(int button, bool down)
    {
        if (button < 0 || button >= Buttons || _rawHeld[button] == down) return;
        _rawHeld[button] = down;
        if (down) _pendingDown[button] = true;
        else _pendingUp[button] = true;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) { if (_keysHeld.Add(key)) _pendingKeysDown.Add(key); }
        else if (_keysHeld.Remove(key)) _pendingKeysUp.Add(key);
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
    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keysHeld.Contains(key);
    public Touch GetTouch(int i) => _touches[i];
}

/// <summary>Static view of the current world's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    public static Vector2 mousePosition => S.mousePosition;
    public static float mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
}
