using System.Globalization;

namespace Tilefall.Engine;

/// <summary>What a host told the world between two frames.</summary>
public enum InputEventKind
{
    /// <summary>The pointer moved to (<see cref="InputEvent.X"/>, <see cref="InputEvent.Y"/>).</summary>
    Pointer,
    /// <summary>Button <see cref="InputEvent.Code"/> went down or up (<see cref="InputEvent.On"/>).</summary>
    Button,
    /// <summary>The wheel turned by <see cref="InputEvent.X"/> notches.</summary>
    Scroll,
    /// <summary>The key numbered <see cref="InputEvent.Code"/> went down or up.</summary>
    Key,
    /// <summary>The program went to the background (<see cref="InputEvent.On"/>) or came back.</summary>
    Pause,
    /// <summary>The drawing surface became <see cref="InputEvent.Code"/> by <see cref="InputEvent.Code2"/> pixels.</summary>
    Screen,
}

/// <summary>
/// One change a host reported, and the frame that first saw it (frames count from 1, as <see cref="TimeState.frameCount"/>
/// does during a step). Only what changed is kept: a host that reports the same pointer every frame records it once.
/// </summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, float X = 0, float Y = 0, int Code = 0, int Code2 = 0, bool On = false)
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The event as one line of text, such as "12 pointer 100.5 200.25" or "40 key Enter down"; floats are written so they read back exactly.</summary>
    public string ToLine() => Kind switch
    {
        InputEventKind.Pointer => string.Create(Invariant, $"{Frame} pointer {X:R} {Y:R}"),
        InputEventKind.Button => string.Create(Invariant, $"{Frame} button {Code} {(On ? "down" : "up")}"),
        InputEventKind.Scroll => string.Create(Invariant, $"{Frame} scroll {X:R}"),
        InputEventKind.Key => string.Create(Invariant, $"{Frame} key {(Key)Code} {(On ? "down" : "up")}"),
        InputEventKind.Pause => string.Create(Invariant, $"{Frame} pause {(On ? "on" : "off")}"),
        InputEventKind.Screen => string.Create(Invariant, $"{Frame} screen {Code} {Code2}"),
        _ => throw new InvalidOperationException($"no text for {Kind}"),
    };

    /// <summary>Reads a line written by <see cref="ToLine"/>; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static InputEvent Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException($"an input needs a frame and a kind (got \"{line}\")");
        if (!long.TryParse(parts[0], NumberStyles.None, Invariant, out long frame) || frame < 1)
            throw new FormatException($"\"{parts[0]}\" is no frame number");
        return parts[1] switch
        {
            "pointer" when parts.Length == 4 => new(frame, InputEventKind.Pointer, X: Real(parts[2]), Y: Real(parts[3])),
            "button" when parts.Length == 4 => new(frame, InputEventKind.Button, Code: Whole(parts[2]), On: Switch(parts[3], "down", "up")),
            "scroll" when parts.Length == 3 => new(frame, InputEventKind.Scroll, X: Real(parts[2])),
            "key" when parts.Length == 4 => new(frame, InputEventKind.Key, Code: (int)KeyNamed(parts[2]), On: Switch(parts[3], "down", "up")),
            "pause" when parts.Length == 3 => new(frame, InputEventKind.Pause, On: Switch(parts[2], "on", "off")),
            "screen" when parts.Length == 4 => new(frame, InputEventKind.Screen, Code: Whole(parts[2]), Code2: Whole(parts[3])),
            _ => throw new FormatException($"\"{line}\" is no input this program knows"),
        };
    }

    static float Real(string s) =>
        float.TryParse(s, NumberStyles.Float, Invariant, out float v) && float.IsFinite(v) ? v : throw new FormatException($"\"{s}\" is no number");

    static int Whole(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, Invariant, out int v) ? v : throw new FormatException($"\"{s}\" is no whole number");

    static bool Switch(string s, string on, string off) =>
        s == on ? true : s == off ? false : throw new FormatException($"\"{s}\" is neither {on} nor {off}");

    static Key KeyNamed(string s) =>
        Enum.TryParse<Key>(s, ignoreCase: false, out var key) && Enum.IsDefined(key) && !char.IsDigit(s[0]) ? key : throw new FormatException($"\"{s}\" is no key");
}

/// <summary>
/// Keeps every change the host reports to a world: pointer, buttons, wheel and keys through its <see cref="InputState"/>,
/// going to the background and back, and the drawing surface's size, each with the frame that sees it. Attached, it
/// hears whoever feeds the input (the player's devices or a bot's drags alike).
/// </summary>
public sealed class InputRecorder
{
    readonly World _world;
    readonly List<InputEvent> _events = new();

    InputRecorder(World world) => _world = world;

    /// <summary>Starts recording what is reported to <paramref name="world"/> from now on.</summary>
    public static InputRecorder Attach(World world)
    {
        var recorder = new InputRecorder(world);
        world.Input.Recorder = recorder;
        world.Recorder = recorder;
        return recorder;
    }

    /// <summary>Raised with each event as it is recorded (a file can be written as the game goes).</summary>
    public event Action<InputEvent>? Recorded;

    /// <summary>Everything recorded so far, in the order reported.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Stops hearing the world; what was recorded stays.</summary>
    public void Detach()
    {
        if (_world.Input.Recorder == this) _world.Input.Recorder = null;
        if (_world.Recorder == this) _world.Recorder = null;
    }

    // Reported between frames, so the next step is the first to see it.
    long NextFrame => _world.Time.frameCount + 1;

    void Add(InputEvent e)
    {
        _events.Add(e);
        Recorded?.Invoke(e);
    }

    internal void Pointer(Vector2 at) => Add(new(NextFrame, InputEventKind.Pointer, X: at.X, Y: at.Y));
    internal void Button(int button, bool down) => Add(new(NextFrame, InputEventKind.Button, Code: button, On: down));
    internal void Scroll(float notches) => Add(new(NextFrame, InputEventKind.Scroll, X: notches));
    internal void KeyChanged(Key key, bool down) => Add(new(NextFrame, InputEventKind.Key, Code: (int)key, On: down));
    internal void Pause(bool paused) => Add(new(NextFrame, InputEventKind.Pause, On: paused));
    internal void Screen(int width, int height) => Add(new(NextFrame, InputEventKind.Screen, Code: width, Code2: height));
}

/// <summary>
/// Plays recorded events back into a world: before each step, <see cref="Feed"/> reports what the recording's host
/// reported before the same frame, in the same order, through the same calls.
/// </summary>
public sealed class InputPlayback
{
    readonly IReadOnlyList<InputEvent> _events;
    int _next;

    /// <param name="events">In the order recorded; their frames never go down.</param>
    public InputPlayback(IReadOnlyList<InputEvent> events)
    {
        for (int i = 1; i < events.Count; i++)
            if (events[i].Frame < events[i - 1].Frame)
                throw new ArgumentException($"input {i + 1} (frame {events[i].Frame}) comes before the one above it (frame {events[i - 1].Frame})", nameof(events));
        _events = events;
    }

    /// <summary>The last frame that sees a recorded event (0 for none).</summary>
    public long LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>Every event has been fed.</summary>
    public bool Done => _next >= _events.Count;

    /// <summary>Reports the events of the frame <paramref name="world"/> steps next; call just before its step.</summary>
    public void Feed(World world)
    {
        long frame = world.Time.frameCount + 1;
        var input = world.Input;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case InputEventKind.Pointer: input.SetPointer(new Vector2(e.X, e.Y)); break;
                case InputEventKind.Button: input.SetButton(e.Code, e.On); break;
                case InputEventKind.Scroll: input.AddScroll(e.X); break;
                case InputEventKind.Key: input.SetKey((Key)e.Code, e.On); break;
                case InputEventKind.Pause: world.NotifyPause(e.On); break;
                case InputEventKind.Screen:
                    world.ScreenWidth = e.Code;
                    world.ScreenHeight = e.Code2;
                    break;
            }
        }
    }
}
