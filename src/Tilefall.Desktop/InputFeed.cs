using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>Copies the window's mouse and keyboard into the engine's input state once a frame.</summary>
static class InputFeed
{
    static readonly (KeyboardKey From, Key To)[] Map = BuildMap();
    static readonly bool[] Held = new bool[Enum.GetValues<Key>().Length];
    static readonly bool[] Tapped = new bool[Enum.GetValues<Key>().Length];
    static readonly bool[] PressedNow = new bool[512];

    static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            // Escape stands in for a phone's back button too.
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Escape, Key.Back),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.Alpha0 + i));
        }
        return map.ToArray();
    }

    /// <param name="pointer">False while something else (the autoplay) drives the pointer.</param>
    public static void Feed(InputState input, bool pointer = true)
    {
        if (pointer)
        {
            input.SetPointer(Raylib.GetMousePosition());
            input.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
            input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
            input.AddScroll(Raylib.GetMouseWheelMove());
        }

        // A tap quicker than a frame (down and up between two polls) is seen only in the window's queue of
        // presses; it still counts as a press and a release, or Escape would sometimes do nothing.
        Array.Clear(PressedNow);
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (k < PressedNow.Length) PressedNow[k] = true;

        // Several window keys may feed one engine key (Enter and keypad Enter): held if any is.
        Array.Clear(Held);
        Array.Clear(Tapped);
        foreach (var (from, to) in Map)
        {
            if (Raylib.IsKeyDown(from)) Held[(int)to] = true;
            else if ((int)from < PressedNow.Length && PressedNow[(int)from]) Tapped[(int)to] = true;
        }
        foreach (var (_, to) in Map)
        {
            if (Tapped[(int)to] && !Held[(int)to]) input.SetKey(to, true);
            input.SetKey(to, Held[(int)to]);
        }
    }
}
