/*
 * Drives the scrolling map camera and the character that walks between waypoints, both in a
 * headless host advanced frame by frame. The camera tests build a world through Camera, send
 * pointer, wheel and key input, and compare positions against the same tall bounds. The mover
 * tests build a path through Line, start a move, and step until its callback reports arrival. Both
 * helpers step the host once before returning, so a test begins with components that have already
 * been through a frame. Spline and path arithmetic is checked directly, without running time.
 */
using Tilefall.Engine;
using Tilefall.Navigation;
using Tilefall.Tests.Support;
using Path = Tilefall.Navigation.Path;

namespace Tilefall.Tests.Map;

public class MapCameraTests
{
    /// <summary>A world with only a camera and its map controller (540×960, orthographic size 5.3).</summary>
    static (HeadlessHost host, MapCamera cam) Camera(MapBounds bounds, int width = 540, int height = 960)
    {
        var host = TestGame.Start();
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>().orthographicSize = 5.3f;
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<MapCamera>();
        cam.Bounds = bounds;
        // Fitting would replace the size and bounds set here with ones computed from the window,
        // so it stays off unless a test turns it on.
        cam.FitWidth = false;
        host.Step();
        return (host, cam);
    }

    /// <summary>
    /// At 540×960 the view's centre can range over x ±1.51875 and y −0.3 to 68.7, which is these
    /// edges drawn in by half a view.
    /// </summary>
    static readonly MapBounds Tall = new(-4.5f, -5.6f, 4.5f, 74f);

    public static TheoryData<MapBounds, int, int, Vector2, Vector2> BoundsCases => new()
    {
        // view 5.9625 × 10.6 at 540×960
        { Tall, 540, 960, new(0, 30), new(0, 30) },
        { Tall, 540, 960, new(-9, -20), new(-4.5f + 5.9625f / 2, -5.6f + 5.3f) },
        { Tall, 540, 960, new(9, 90), new(4.5f - 5.9625f / 2, 74f - 5.3f) },
        // a view wider than the bounds (1280×1024: 13.25 wide): x is held at right edge − w / 2
        { Tall, 1280, 1024, new(-3, 30), new(4.5f - 13.25f / 2, 30) },
        { Tall, 1280, 1024, new(3, 30), new(4.5f - 13.25f / 2, 30) },
        // taller than the bounds too: the top edge wins
        { new MapBounds(-1, -1, 1, 1), 540, 960, new(0, -50), new(1 - 5.9625f / 2, 1 - 5.3f) },
    };

    /// <summary>
    /// Low edges are applied before high ones, so the right and top edges win when the view is
    /// larger than the bounds. At 1280×1024 the view is 13.25 wide against 9, and x comes out as
    /// 4.5 − 6.625 = −2.125 whatever was asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void ApplyBounds_keeps_the_view_inside(MapBounds bounds, int width, int height, Vector2 asked, Vector2 expected)
    {
        var (_, cam) = Camera(bounds, width, height);

        var got = cam.ApplyBounds(asked);

        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
        // SetPosition must apply the same clamp as ApplyBounds and leave the camera's depth of −10
        // alone.
        cam.SetPosition(asked);
        Assert.Equal(new Vector3(got, -10), cam.transform.position);
    }

    [Fact]
    public void A_drag_follows_the_finger_and_the_map_slides_on_after_release()
    {
        var (host, cam) = Camera(Tall);
        cam.SetPosition(new Vector2(0, 30));
        var camera = cam.Camera!;
        var start = new Vector2(270, 300);
        // The world point is taken before the press, while the camera is still at rest, and serves
        // as the fixed reference for the whole drag.
        var grabbed = camera.ScreenToWorldPoint(start);
        host.Press(start);
        for (int i = 1; i <= 5; i++)
        {
            host.MovePointer(start + new Vector2(0, 24 * i));
            host.Step();
            // The point grabbed stays under the finger.
            Assert.Equal(grabbed.Y, camera.ScreenToWorldPoint(start + new Vector2(0, 24 * i)).Y, 2);
        }
        // deltaV holds the last frame's pointer movement in pixels, previous minus current, so 24
        // pixels of growing y give −24. It has to survive the release, because the slide starts
        // from it.
        Assert.Equal(new Vector2(0, -24), cam.deltaV);
        host.Release(start + new Vector2(0, 120));

        float dt = host.FrameTime;
        // The model repeats the slide's own steps: the speed is damped first and the damped value
        // then moves the camera, so even the first frame after release travels less than 24 / 30 =
        // 0.8 units.
        var expected = cam.deltaV;
        for (int frame = 0; frame < 20; frame++)
        {
            float before = cam.transform.position.Y;
            host.Step();
            expected -= expected * dt * 10;
            Assert.Equal(expected.Y, cam.deltaV.Y, 3);
            // 1/30 of the movement each frame; a finger moving down the screen moves the view up the map.
            Assert.Equal(-expected.Y / 30, cam.transform.position.Y - before, 3);
        }
    }

    [Theory]
    [InlineData(560)] // stays over the panel
    [InlineData(900)] // leaves it
    public void A_drag_that_starts_over_the_interface_does_not_scroll_or_slide(float endY)
    {
        var (host, cam) = Camera(Tall);
        cam.SetPosition(new Vector2(0, 30));
        // The panel only has to lie under the press at y 400; where the pointer is released must
        // make no difference, so one case ends on it and the other beyond it.
        var canvas = UiKit.Canvas("Bar", 5);
        UiKit.Image(UiKit.Node(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 400)), null);
        host.Step();
        var before = cam.transform.position;

        // Drag takes world points, so the screen positions are converted first. The half second
        // afterwards gives a wrongly kept deltaV time to show up as a slide.
        host.Drag(cam.Camera!.ScreenToWorldPoint(new Vector2(270, 400)), cam.Camera.ScreenToWorldPoint(new Vector2(270, endY)));
        host.RunFor(0.5f);

        Assert.Equal(before, cam.transform.position);
    }

    [Fact]
    public void Wheel_and_keys_scroll_within_the_bounds()
    {
        var (host, cam) = Camera(Tall);
        cam.SetPosition(new Vector2(0, 30));

        host.Scroll(2, new Vector2(270, 480));
        Assert.Equal(30 + 2 * cam.WheelStep, cam.transform.position.Y, 3);

        host.PressKey(Key.PageDown);
        // Page Down travels 0.8 of the view's height, 0.8 × 10.6 = 8.48 units, and is given 1.5
        // seconds to finish before the position is read.
        host.RunFor(1.5f);
        Assert.Equal(30 + 2 * cam.WheelStep - 0.8f * 10.6f, cam.transform.position.Y, 2);

        host.World.Input.SetKey(Key.Up, true);
        // Twenty seconds of holding Up is enough to run into the top limit of 74 − 5.3 = 68.7, and
        // the wheel must not push past it afterwards.
        host.RunFor(20);
        host.World.Input.SetKey(Key.Up, false);
        Assert.Equal(74f - 5.3f, cam.transform.position.Y, 3);

        host.Scroll(5, new Vector2(270, 480));
        Assert.Equal(74f - 5.3f, cam.transform.position.Y, 3);
    }

    /// <summary>
    /// Width is 2 × size × aspect. At 480×960 keeping 5.9625 units across needs size 5.9625. At
    /// 1920×1080 the picture's 16 units allow a height of only 9, hence size 4.5. At 1280×1024 the
    /// bounds grow from 9 to the view's 13.25, which leaves x no room but 0.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 5.3f, 9f)]      // portrait: the layout's own bounds
    [InlineData(480, 960, 5.9625f, 9f)]   // narrower: zoomed out to the portrait window's width, so side nodes stay whole
    [InlineData(1280, 1024, 5.3f, 13.25f)] // wider: the bounds widen evenly into the painted sides
    [InlineData(1920, 1080, 4.5f, 16f)]   // wider than the picture: zoomed in to fill it
    public void A_wide_window_sees_more_picture_and_a_narrow_one_as_much_width_with_the_path_in_the_middle(int width, int height, float size, float boundsWidth)
    {
        var (host, cam) = Camera(Tall, width, height);
        cam.PictureWidth = 16;
        // The picture width is set before fitting is turned on, and the step that follows lets the
        // camera work out its size and bounds from both.
        cam.FitWidth = true;
        host.Step();

        Assert.Equal(size, cam.Camera!.orthographicSize, 2);
        Assert.Equal(boundsWidth, cam.Bounds.Width, 2);
        Assert.Equal(0, cam.Bounds.Center.X, 3);
        Assert.Equal(0, cam.transform.position.X, 3);
    }
}

public class WaypointsMoverTests
{
    /// <summary>
    /// Waypoints are added to the path's list in the order given, so a waypoint's index there
    /// equals its index in points. The mover is not placed on the path; Move has to put it there.
    /// </summary>
    static (HeadlessHost host, Path path, WaypointsMover mover) Line(bool curved, float speed, params Vector2[] points)
    {
        var host = TestGame.Start();
        var pathGo = new GameObject("Path");
        var path = pathGo.AddComponent<Path>();
        path.IsCurved = curved;
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject("Waypoint" + i, pathGo.transform);
            wp.transform.position = new Vector3(points[i], 0);
            path.Waypoints.Add(wp.transform);
        }
        var mover = new GameObject("Character").AddComponent<WaypointsMover>();
        mover.Path = path;
        mover.Speed = speed;
        host.Step();
        return (host, path, mover);
    }

    static readonly Vector2[] Steps = [new(0, 0), new(1, 0), new(2, 0), new(3, 0)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_to_the_same_waypoint_finishes_at_once(bool curved)
    {
        var (_, path, mover) = Line(curved, 2, Steps);
        mover.transform.position = new Vector3(7, 7, 0);
        int arrived = 0;

        // The callback runs inside Move itself, as no step follows. Starting from (7, 7) shows
        // that the mover is placed on the waypoint and not merely left where it stood.
        mover.Move(path.Waypoints[2], path.Waypoints[2], () => arrived++);

        Assert.Equal(1, arrived);
        Assert.False(mover.IsRunning);
        Assert.Equal(path.Waypoints[2].position, mover.transform.position);
    }

    [Theory]
    [InlineData(false, 0, 3)]
    [InlineData(false, 3, 0)]
    [InlineData(true, 0, 3)]
    [InlineData(true, 3, 0)]
    public void At_speed_2_each_one_unit_step_takes_half_a_second(bool curved, int from, int to)
    {
        var (host, path, mover) = Line(curved, 2, Steps);
        float? arrivedAt = null;
        mover.Move(path.Waypoints[from], path.Waypoints[to], () => arrivedAt = host.World.Time.time);
        float start = host.World.Time.time;
        var passed = new List<float>();
        // The index of the waypoint to be crossed next, counting up or down with the direction of
        // travel.
        int next = from + (to > from ? 1 : -1);

        // The crossing is recorded before arrival is tested, so the last waypoint still counts in
        // the frame that ends the move. The first half of the condition stops the count once next
        // has gone past to.
        host.RunUntil(() =>
        {
            // Crossing the next waypoint's x, in the direction of travel.
            if (next != to + (to > from ? 1 : -1) && (to > from ? mover.transform.position.X >= next - 1e-4f : mover.transform.position.X <= next + 1e-4f))
            {
                passed.Add(host.World.Time.time - start);
                next += to > from ? 1 : -1;
            }
            return arrivedAt != null;
        }, 5, "the move");

        Assert.Equal(3, passed.Count);
        // Arriving spends the rest of its frame, so each waypoint may add up to one frame.
        for (int i = 0; i < 3; i++) Assert.InRange(passed[i], 0.5f * (i + 1) - 0.001f, 0.5f * (i + 1) + (i + 1) * host.FrameTime + 0.001f);
        Assert.Equal(path.Waypoints[to].position, mover.transform.position);
    }

    [Fact]
    public void A_move_during_a_move_is_ignored_and_ends_off_the_path_are_logged()
    {
        var (host, path, mover) = Line(false, 2, Steps);
        int first = 0, second = 0;
        mover.Move(path.Waypoints[0], path.Waypoints[3], () => first++);
        mover.Move(path.Waypoints[3], path.Waypoints[0], () => second++);
        // Three units at speed 2 take about 1.5 seconds, so two seconds see the first move finish.
        // A queued second move would already be running by then.
        host.RunFor(2);
        Assert.Equal((1, 0), (first, second));

        var stray = new GameObject("Stray").transform;
        // With an end that is not on the path, Move logs the reason and returns without starting
        // and without calling back, so a caller cannot rely on the callback in that case.
        mover.Move(stray, path.Waypoints[0], () => second++);
        Assert.False(mover.IsRunning);
        Assert.Equal(0, second);
        Assert.True(host.Log.Contains("Can't move from Stray to Waypoint0: Stray is not on the path."));
    }

    [Fact]
    public void The_curve_passes_through_its_middle_points()
    {
        var curve = new SplineCurve();
        Vector2 a = new(-1, 3), b = new(0, 0), c = new(2, 1), d = new(4, -2);
        // The curve runs from b to c; a and d only shape its tangents. For these points the middle
        // is (15 / 16, 8 / 16) = (0.9375, 0.5).
        curve.ApplyPoints(a, b, c, d);

        Assert.Equal(b, curve.GetPoint(0));
        Assert.True(Vector2.Distance(c, curve.GetPoint(1)) < 1e-5f);
        // Uniform Catmull–Rom at the middle: (−a + 9b + 9c − d) / 16.
        Assert.True(Vector2.Distance((-a + 9 * b + 9 * c - d) / 16, curve.GetPoint(0.5f)) < 1e-5f);
    }

    /// <summary>
    /// The four indexes are one behind the base, the base, and two ahead in the direction of
    /// travel, each clamped to 0..4. Going backward from 1 gives 2, 1, 0, −1, and the last becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, new[] { 0, 0, 1, 2 })]   // the first segment repeats the start
    [InlineData(2, true, new[] { 1, 2, 3, 4 })]
    [InlineData(3, true, new[] { 2, 3, 4, 4 })]   // the last segment repeats the end
    [InlineData(4, false, new[] { 4, 4, 3, 2 })]
    [InlineData(1, false, new[] { 2, 1, 0, 0 })]
    public void Spline_indices_clamp_at_the_ends_of_the_path(int baseIndex, bool forward, int[] expected)
    {
        var (_, path, _) = Line(true, 1, [new(0, 0), new(1, 0), new(2, 1), new(3, 1), new(4, 0)]);

        Assert.Equal(expected, path.GetSplinePointIndexes(baseIndex, forward));
    }

    [Fact]
    public void A_segments_time_is_its_chord_over_the_speed()
    {
        // A wide swing between waypoints 1 and 2: the curve is longer than the 5-unit chord.
        var (host, path, mover) = Line(true, 5, [new(0, 0), new(0, 4), new(3, 0), new(3, 4)]);
        Assert.Equal(5f, path.GetLength(1), 4);
        Assert.Equal(5f, path.GetLength(3), 4); // the last waypoint's chord wraps to the first

        // Minus one marks a move that has not arrived, since real times are never negative here. A
        // 5-unit chord at speed 5 takes 1 second, and the check to one decimal leaves room for
        // whole frames.
        float start = host.World.Time.time, arrived = -1;
        mover.Move(path.Waypoints[1], path.Waypoints[2], () => arrived = host.World.Time.time);
        host.RunUntil(() => arrived >= 0, 3, "the move");

        Assert.Equal(1f, arrived - start, 1);
        Assert.Equal(path.Waypoints[2].position, mover.transform.position);
    }
}
