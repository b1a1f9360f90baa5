namespace Tilefall.Engine;

/// <summary>
/// Runs a world without a window: frames at a fixed rate as fast as the machine goes, scripted input,
/// a settable clock and seed. Tests and command-line tools drive the real game through it.
/// <para>A frame that raises an exception does not end the world, so by default every frame the host
/// steps fails with every error collected and not yet taken: a run cannot quietly pass over a broken game.
/// Code that expects errors says so through <see cref="ExpectErrors"/> or <see cref="TakeErrors"/>.</para>
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Raised for every host started, so a test run can check each one when its test ends.</summary>
    public static event Action<HeadlessHost>? Started;

    int _taken;
    int _expecting;

    HeadlessHost(World world, RecordingAudioBackend audio, CaptureLogSink log, bool failOnErrors)
    {
        World = world;
        Audio = audio;
        Log = log;
        FailOnErrors = failOnErrors;
    }

    /// <summary>The world it steps; current on this thread from the host's start.</summary>
    public World World { get; }
    /// <summary>The world's audio backend: every play request, and the mix once <see cref="RecordingAudioBackend.StartMixdown"/> is called.</summary>
    public RecordingAudioBackend Audio { get; }
    /// <summary>Every line the world logged, for tests that assert on messages.</summary>
    public CaptureLogSink Log { get; }
    /// <summary>Real seconds each <see cref="Step"/> covers (1/60 by default).</summary>
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Every exception the world collected, taken or not.</summary>
    public IReadOnlyList<Exception> Errors => World.Errors;

    /// <summary>Off for tools that gather the errors themselves (through <see cref="TakeErrors"/>) and report them.</summary>
    public bool FailOnErrors { get; }

    /// <summary>Errors collected and not yet taken.</summary>
    public IReadOnlyList<Exception> PendingErrors => World.Errors.Skip(_taken).ToList();

    /// <summary>
    /// Makes a world and its host: in-memory preferences and a clock standing at 1 January 2026, 12:00 local time unless
    /// given, recorded audio and captured log. <paramref name="install"/> then sets the game up in it (art, sounds,
    /// scenes); errors it raised fail here when <paramref name="failOnErrors"/>. No frame has run yet.
    /// </summary>
    public static HeadlessHost Start(int seed = 1, IPreferences? prefs = null, IClock? clock = null,
        Action<World>? install = null, string? contentRoot = null, int width = 540, int height = 960, string? dataPath = null,
        bool failOnErrors = true)
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var audio = new RecordingAudioBackend();
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Preferences = prefs ?? new MemoryPreferences(),
            Clock = clock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            Audio = audio,
            Log = log,
            ContentRoot = contentRoot,
            ScreenWidth = width,
            ScreenHeight = height,
            DataPath = dataPath,
        });
        var host = new HeadlessHost(world, audio, capture, failOnErrors);
        Started?.Invoke(host);
        install?.Invoke(world);
        host.FailIfErrors();
        return host;
    }

    /// <summary>Loads the scene at once, then steps one frame (so start hooks have run); throws for an unknown name.</summary>
    public void LoadScene(string name)
    {
        World.Scenes.LoadNow(name);
        Step();
    }

    /// <summary>Steps one frame of <see cref="FrameTime"/>; fails before and after on errors not taken (see the class).</summary>
    public void Step()
    {
        FailIfErrors();
        World.Step(FrameTime);
        FailIfErrors();
    }

    /// <summary>Steps <paramref name="frames"/> frames (none for 0 or less).</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames covering this much real time (game time follows the time scale).</summary>
    public void RunFor(float seconds) => RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; fails with a clear message after the given real seconds of frames.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 10f, string? what = null)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        throw new TimeoutException($"{what ?? "condition"} did not hold within {seconds} s of frames");
    }

    // ---- input ----

    /// <summary>A world point in screen pixels through the main camera; throws when there is none.</summary>
    public Vector2 WorldToScreen(Vector3 world) =>
        World.MainCamera?.WorldToScreenPoint(world) ?? throw new InvalidOperationException("no camera");

    /// <summary>Moves the pointer without a frame: the game sees it at the next step.</summary>
    public void MovePointer(Vector2 screen) => World.Input.SetPointer(screen);

    /// <summary>Puts the pointer at <paramref name="screen"/> and presses the main button, then steps one frame.</summary>
    public void Press(Vector2 screen)
    {
        World.Input.SetPointer(screen);
        World.Input.SetButton(0, true);
        Step();
    }

    /// <summary>Puts the pointer at <paramref name="screen"/> and releases the main button, then steps one frame.</summary>
    public void Release(Vector2 screen)
    {
        World.Input.SetPointer(screen);
        World.Input.SetButton(0, false);
        Step();
    }

    /// <summary>A real press, moves over several frames, and release, between world points.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld, int moveFrames = 6)
    {
        var a = WorldToScreen(fromWorld);
        var b = WorldToScreen(toWorld);
        Press(a);
        for (int i = 1; i <= moveFrames; i++)
        {
            World.Input.SetPointer(Blend.Lerp(a, b, i / (float)moveFrames));
            Step();
        }
        Release(b);
    }

    /// <summary>A press then a release at the screen point, a frame each.</summary>
    public void ClickScreen(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>Clicks a button by path with a real press at its centre; fails if the press does not reach it.</summary>
    public void Click(string path)
    {
        var go = World.Find(path) ?? throw new InvalidOperationException($"no active object at \"{path}\"");
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" is not a button");
        var rect = go.GetComponent<RectTransform>()?.ScreenRect() ?? throw new InvalidOperationException($"\"{path}\" is not laid out on a canvas");
        var centre = rect.topLeft + rect.size / 2;
        bool clicked = false;
        void OnClick(Button b) { if (b == button) clicked = true; }
        World.Ui.Clicked += OnClick;
        try { ClickScreen(centre); }
        finally { World.Ui.Clicked -= OnClick; }
        if (!clicked)
        {
            var top = World.Ui.Raycast(centre);
            throw new InvalidOperationException(
                $"click on \"{path}\" did not reach it (interactable: {button.interactable}; topmost there: {top?.transform.Path ?? "nothing"})");
        }
    }

    /// <summary>Turns the wheel by some notches (positive scrolls up) over a screen point, for one frame.</summary>
    public void Scroll(float notches, Vector2 screen)
    {
        World.Input.SetPointer(screen);
        World.Input.AddScroll(notches);
        Step();
    }

    /// <summary>The key goes down for one frame and comes up in the next (two steps).</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Fails with every error not yet taken, whether or not the host fails on its own.</summary>
    public void ThrowIfErrors()
    {
        if (World.Errors.Count > _taken) throw new GameErrorsException(PendingErrors);
    }

    /// <summary>Hands over the errors collected since the last take; they no longer fail the host.</summary>
    public IReadOnlyList<Exception> TakeErrors()
    {
        var taken = PendingErrors;
        _taken = World.Errors.Count;
        return taken;
    }

    /// <summary>
    /// Runs something that must raise errors and returns them, taken; fails if it raised none.
    /// Errors collected before it still fail.
    /// </summary>
    public IReadOnlyList<Exception> ExpectErrors(Action run)
    {
        ThrowIfErrors();
        _expecting++;
        try { run(); }
        finally { _expecting--; }
        var errors = TakeErrors();
        if (errors.Count == 0) throw new InvalidOperationException("expected the game to raise an error, and it raised none");
        return errors;
    }

    void FailIfErrors()
    {
        if (FailOnErrors && _expecting == 0) ThrowIfErrors();
    }
}

/// <summary>The errors a game collected during a headless run, each with its message and stack.</summary>
public sealed class GameErrorsException : Exception
{
    /// <summary>The errors, all described in the message; the first is the inner exception.</summary>
    public GameErrorsException(IReadOnlyList<Exception> errors)
        : base(Describe(errors), errors.Count > 0 ? errors[0] : null) => Errors = errors;

    /// <summary>The errors in the order collected.</summary>
    public IReadOnlyList<Exception> Errors { get; }

    static string Describe(IReadOnlyList<Exception> errors)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("the game raised ").Append(errors.Count).Append(errors.Count == 1 ? " exception" : " exceptions");
        for (int i = 0; i < errors.Count; i++)
            sb.Append("\n--- ").Append(i + 1).Append(": ").Append(errors[i]);
        return sb.ToString();
    }
}
