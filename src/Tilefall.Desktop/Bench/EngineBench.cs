/*
 * Fills a headless world with moving objects, coroutines, looping animations and a small canvas,
 * then steps it 1/60 s at a time and reduces the step times and allocated bytes to a BenchResult.
 * Benchmark.Run has Workload.Build create the objects, warms the loop up, zeroes the counters and
 * only then measures. Mover and Pulse count their own work during those frames, and
 * Workload.Verify compares the counts with what the frame count predicts. A mismatch or an
 * exception in the world throws, so no result comes back from a world that stood idle. The
 * counters must be zeroed between warm-up and measuring, because Verify allows for the measured
 * frames alone.
 */
using System.Collections;
using System.Diagnostics;

using Tilefall.Engine;

namespace Tilefall.Desktop;

public sealed record BenchSettings
{
    /// <summary>
    /// Run refuses less than 1, since the median, the maximum and the averages all need a sample.
    /// </summary>
    public int Frames { get; init; } = 3000;
    /// <summary>
    /// Warm-up ends only when this count and WarmupTime are both reached: 600 frames done in half a
    /// second are followed by more until 2 s have passed.
    /// </summary>
    public int WarmupFrames { get; init; } = 600;
    /// <summary>Warm-up lasts at least this long too: the runtime recompiles hot methods only after a short delay.</summary>
    public TimeSpan WarmupTime { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>
    /// The coroutines are started on these movers, so there must be at least one whenever Routines
    /// is above zero.
    /// </summary>
    public int Behaviours { get; init; } = 500;
    /// <summary>
    /// Dealt out in turn to three kinds of wait: 100 gives 34 that wait a frame, 33 that wait a
    /// time and 33 that wait on a condition. Verify wants to see all three kinds resume, so use
    /// zero or at least three.
    /// </summary>
    public int Routines { get; init; } = 100;
    /// <summary>
    /// Each one brings two sprites, the pulsing object and its Shine child.
    /// </summary>
    public int Animations { get; init; } = 50;
    /// <summary>Also runs the draw-list pass every frame, against a backend that draws nothing.</summary>
    public bool Draw { get; init; }
}

/// <summary>Frame times in milliseconds and managed bytes allocated per frame, once warm.</summary>
public sealed record BenchResult(
    BenchSettings Settings,
    double MedianMs,
    double P99Ms,
    double MeanMs,
    double MaxMs,
    double BytesPerFrame,
    int Gen0Collections,
    int SpritesDrawn);

/// <summary>
/// Measures the engine's frame loop on a busy headless world: many behaviours with a per-frame step,
/// routines on every kind of cheap wait, looping animations with events. A game frame must stay far
/// below the display's frame, and must not allocate once warm, or the collector stutters the game.
/// </summary>
public static class Benchmark
{
    /// <summary>
    /// The world is told this step however long the frame really took, so the simulated work is the
    /// same on a slow machine and a fast one.
    /// </summary>
    const float FrameTime = 1f / 60f;

    public static BenchResult Run(BenchSettings? settings = null)
    {
        settings ??= new BenchSettings();
        if (settings.Frames < 1) throw new ArgumentOutOfRangeException(nameof(settings), "at least one frame");

        // The fixed seed and start time keep runs comparable; preferences in memory and silent
        // audio keep storage and sound out of the figures.
        var world = new World(new WorldOptions
        {
            Seed = 1,
            Preferences = new MemoryPreferences(),
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            Audio = new SilentAudioBackend(),
            Log = new Log(),
        });
        var workload = Workload.Build(world, settings);
        var backend = new NullRenderBackend();
        // Created once, outside the loop, so passing it to each step allocates nothing. Null
        // leaves the draw pass out.
        Action? draw = settings.Draw ? () => world.Rendering.Render(backend) : null;

        // Figures taken before the runtime's recompilation measure first-tier code, hence a warm-up by time as well.
        var warm = Stopwatch.StartNew();
        // The two conditions are joined by "or", so the loop runs on until neither asks for more.
        for (int i = 0; i < settings.WarmupFrames || warm.Elapsed < settings.WarmupTime; i++) world.Step(FrameTime, draw);
        workload.ResetCounters();
        backend.Sprites = 0;

        // Allocated before the byte counter is read, so the array itself is not charged to the
        // frames.
        var ticks = new long[settings.Frames];
        // The second collection takes what the finalizers have just let go, so garbage from the
        // warm-up does not bring on a collection among the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        // Counts this thread only, whereas the gen-0 count above covers the whole process.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ticks.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(FrameTime, draw);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        // Read straight after the loop, before Verify and the result add allocations of their own.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        gen0 = GC.CollectionCount(0) - gen0;

        // Figures from an idle world would flatter the engine: check the work really happened.
        workload.Verify(settings.Frames, world.Errors);

        double total = 0;
        foreach (var t in ticks) total += t;
        // The median, the 99th percentile and the maximum below are all picked by position, so
        // they need ascending order.
        Array.Sort(ticks);
        double msPerTick = 1000.0 / Stopwatch.Frequency;
        // Nearest rank, counted from zero: 3000 frames give 2970 - 1 = 2969, which leaves 30
        // slower samples above it. A single frame gives index 0.
        int p99 = Math.Clamp((int)Math.Ceiling(ticks.Length * 0.99) - 1, 0, ticks.Length - 1);
        // For an even count the median is the upper of the two middle samples, index 1500 of 3000.
        // SpritesDrawn is a whole-number division, so a fraction is dropped.
        return new BenchResult(
            settings,
            MedianMs: ticks[ticks.Length / 2] * msPerTick,
            P99Ms: ticks[p99] * msPerTick,
            MeanMs: total / ticks.Length * msPerTick,
            MaxMs: ticks[^1] * msPerTick,
            BytesPerFrame: allocated / (double)ticks.Length,
            Gen0Collections: gen0,
            SpritesDrawn: (int)(backend.Sprites / ticks.Length));
    }

    sealed class Workload
    {
        readonly List<Mover> _movers = new();
        readonly List<Pulse> _pulses = new();
        readonly AnimationClip _clip;
        /// <summary>
        /// Counted by the callback on the shared clip, so it is one total for all the pulsing
        /// objects; each Pulse keeps a count of its own for comparison.
        /// </summary>
        int _clipEvents;

        Workload(AnimationClip clip) => _clip = clip;

        public static Workload Build(World world, BenchSettings s)
        {
            world.MakeCurrent();
            var texture = new Texture2D("bench", 4, 4);
            var sprite = Sprite.FromTexture(texture, 4);

            // One clip shared by every pulsing object, as a template's clips are.
            var clip = new AnimationClip("pulse").Wrap(WrapMode.Loop)
                .Curve(Props.PositionY, AnimationCurve.SmoothKeys((0f, 0f), (0.25f, 0.3f), (0.5f, 0f)))
                .Curve(Props.Scale, AnimationCurve.EaseKeys((0f, 1f), (0.25f, 1.2f), (0.5f, 1f)))
                .Curve("Shine", Props.Alpha, AnimationCurve.Linear(0f, 1f, 0.5f, 0.2f));
            // Must exist before the event is added, because the callback captures it to count.
            var work = new Workload(clip);
            clip.Event(0.25f, "Top", _ => work._clipEvents++);

            var root = world.CreateObject("Bench");
            for (int i = 0; i < s.Behaviours; i++)
            {
                var go = world.CreateObject($"Mover {i}", root.transform);
                var r = go.AddComponent<SpriteRenderer>();
                r.sprite = sprite;
                // Orders 0 to 6 in turn, so neighbours in creation order differ in sorting order.
                r.sortingOrder = i % 7;
                var m = go.AddComponent<Mover>();
                m.Speed = 1f + i % 5;
                work._movers.Add(m);
            }
            for (int i = 0; i < s.Routines; i++)
            {
                // Wraps round when there are more routines than movers; with 100 routines and 500
                // movers the first 100 get one each.
                var m = work._movers[i % Math.Max(1, work._movers.Count)];
                m.StartCoroutine((i % 3) switch
                {
                    0 => m.EveryFrame(),
                    1 => m.Timed(),
                    _ => m.Until(),
                });
            }
            for (int i = 0; i < s.Animations; i++)
            {
                var go = world.CreateObject($"Pulse {i}", root.transform);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                // The name must match the one the clip's alpha curve is given, or that curve has
                // no object to fade.
                var shine = world.CreateObject("Shine", go.transform);
                shine.AddComponent<SpriteRenderer>().sprite = sprite;
                var p = go.AddComponent<Pulse>();
                go.AddComponent<Animation>().AddClip(clip);
                work._pulses.Add(p);
            }

            var camera = world.CreateObject("Main Camera");
            camera.tag = "MainCamera";
            camera.AddComponent<Camera>();
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Ten labels, 60 units apart and 50 high, at offsets from -40 down to -580.
            for (int i = 0; i < 10; i++)
            {
                var label = world.CreateObject($"Label {i}", canvas.transform);
                label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -40 - 60 * i), new Vector2(300, 50));
                label.AddComponent<UIImage>().sprite = sprite;
                label.AddComponent<UIText>().text = "Score 12345";
            }
            return work;
        }

        public void ResetCounters()
        {
            foreach (var m in _movers) m.ResetCounters();
            foreach (var p in _pulses) p.Events = 0;
            _clipEvents = 0;
        }

        /// <summary>
        /// Expects frames to be the number of steps since ResetCounters.
        /// </summary>
        public void Verify(int frames, IReadOnlyList<Exception> errors)
        {
            if (errors.Count > 0) throw new InvalidOperationException($"the bench world raised {errors.Count} exception(s)", errors[0]);
            long updates = 0, everyFrame = 0, timed = 0, until = 0, received = 0;
            foreach (var m in _movers)
            {
                updates += m.Updates;
                everyFrame += m.FrameResumes;
                timed += m.TimedResumes;
                until += m.UntilResumes;
            }
            foreach (var p in _pulses) received += p.Events;
            // An exact match: 500 movers over 3000 frames must give 1,500,000 updates.
            Expect(updates == (long)_movers.Count * frames, "every behaviour stepped every frame", updates);
            int routines = 0;
            foreach (var m in _movers) routines += m.Routines;
            if (routines == 0) return;
            Expect(everyFrame > 0 && timed > 0 && until > 0, "every kind of routine resumed", everyFrame + timed + until);
            if (_pulses.Count == 0) return;
            // Half a second a loop and one event a loop.
            long loops = (long)(frames * FrameTime / _clip.length);
            // 3000 frames are 50 s, so 100 loops of half a second. The average per object may be
            // one off, because the measured stretch can begin and end in the middle of a loop.
            Expect(Math.Abs(_clipEvents / _pulses.Count - loops) <= 1, "each animation fired its event once a loop", _clipEvents);
            // The same events counted by two routes, the clip's callback and the receiver on each
            // object, so the totals must agree.
            Expect(received == _clipEvents, "the event reached the object's receiver", received);
        }

        static void Expect(bool ok, string what, long seen)
        {
            if (!ok) throw new InvalidOperationException($"bench workload broken: expected {what} (saw {seen})");
        }
    }

    sealed class Mover : Behaviour
    {
        /// <summary>
        /// One wait object shared by all timed routines, so that waiting again allocates nothing.
        /// 0.05 s is three frames of 1/60 s.
        /// </summary>
        static readonly WaitForSeconds Pause = new(0.05f);
        WaitUntil? _onThirdFrame;
        float _phase;
        public float Speed = 1f;
        public long Updates, FrameResumes, TimedResumes, UntilResumes;
        public int Routines;

        /// <summary>
        /// Routines is left alone: each coroutine adds to it once, when it first runs, and a reset
        /// would make Verify believe there were none.
        /// </summary>
        public void ResetCounters() => Updates = FrameResumes = TimedResumes = UntilResumes = 0;

        /// <summary>
        /// Built once for each mover and yielded again and again, so the condition and its delegate
        /// cost nothing per frame.
        /// </summary>
        protected override void Awake() => _onThirdFrame = new WaitUntil(() => World.Time.frameCount % 3 == 0);

        protected override void Update()
        {
            _phase += World.Time.deltaTime * Speed;
            // Moves the object round a unit circle about its parent, at Speed radians a second, so
            // its transform changes on each update.
            transform.localPosition = new Vector3(MathF.Sin(_phase), MathF.Cos(_phase), 0);
            Updates++;
        }

        public IEnumerator EveryFrame()
        {
            Routines++;
            while (true)
            {
                yield return null;
                FrameResumes++;
            }
        }

        public IEnumerator Timed()
        {
            Routines++;
            while (true)
            {
                yield return Pause;
                TimedResumes++;
            }
        }

        public IEnumerator Until()
        {
            Routines++;
            while (true)
            {
                yield return _onThirdFrame;
                UntilResumes++;
                // Steps past the frame on which the condition held, so that one frame is not
                // counted twice.
                yield return null;
            }
        }
    }

    sealed class Pulse : Behaviour, IAnimationEventReceiver
    {
        public long Events;
        public void OnAnimationEvent(string name) => Events++;
    }

    /// <summary>
    /// Takes the draw calls and does nothing but count sprites, so the timing covers building the
    /// draw list and no real drawing.
    /// </summary>
    sealed class NullRenderBackend : IRenderBackend
    {
        public long Sprites;
        public void Clear(Color color) { }
        public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint) => Sprites++;
        public void DrawRect(Vector2 position, Vector2 size, Color color) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color) { }
    }
}
