using Tilefall.Engine;

// Its own namespace: a type named Path in the game's namespace would hide System.IO.Path everywhere.
namespace Tilefall.Navigation;

/// <summary>The waypoints the player's marker walks along; every map node's pivot is one of them.</summary>
public class Path : Behaviour
{
    public List<Transform> Waypoints = [];
    public bool IsCurved;

    /// <summary>
    /// The four waypoints of the curve segment leaving waypoint <paramref name="baseInd"/>: the one behind it, itself,
    /// the next and the one after, clamped to the path, so the ends repeat the end waypoint.
    /// </summary>
    public int[] GetSplinePointIndexes(int baseInd, bool isForwardDirection)
    {
        int d = isForwardDirection ? 1 : -1;
        int n = Waypoints.Count;
        int Clamp(int i) => Math.Clamp(i, 0, Math.Max(0, n - 1));
        return [Clamp(baseInd - d), baseInd, Clamp(baseInd + d), Clamp(baseInd + 2 * d)];
    }

    /// <summary>The straight distance from waypoint <paramref name="startInd"/> to the next one (the chord, not the curve).</summary>
    public float GetLength(int startInd)
    {
        int n = Waypoints.Count;
        if (n == 0) return 0;
        var a = Waypoints[startInd].position;
        var b = Waypoints[(startInd + 1) % n].position;
        return new Vector2(b.X - a.X, b.Y - a.Y).Length();
    }

    public int IndexOf(Transform? waypoint) => waypoint == null ? -1 : Waypoints.IndexOf(waypoint);
}

/// <summary>A uniform Catmull–Rom segment: passes through the second point at t = 0 and the third at t = 1.</summary>
public class SplineCurve
{
    Vector2 _a, _b, _c, _d;

    public void ApplyPoints(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4) => (_a, _b, _c, _d) = (p1, p2, p3, p4);

    public Vector2 GetPoint(float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((-_a + 3 * _b - 3 * _c + _d) * t3 + (2 * _a - 5 * _b + 4 * _c - _d) * t2 + (-_a + _c) * t + 2 * _b);
    }
}

/// <summary>Moves its object along a <see cref="Path"/> from one waypoint to another, straight or along the curve.</summary>
public class WaypointsMover : Behaviour
{
    public Path? Path;
    /// <summary>World units per second.</summary>
    public float Speed = 3f;

    int _nextIndex, _finishIndex;
    bool _forward;
    bool _running;
    Action? _finishedAction;
    SplineCurve? _spline;
    float _t, _partTime;

    public bool IsRunning => _running;

    protected override void Start()
    {
        if (Path != null && Path.IsCurved)
        {
            _spline = new SplineCurve();
            if (Path.Waypoints.Count > 0) ComputeCurvePoints();
        }
    }

    /// <summary>
    /// Starts a move between two waypoints; <paramref name="finishedAction"/> runs on arrival. Ignored while a move
    /// runs, and (logged) when either end is not on the path.
    /// </summary>
    public void Move(Transform from, Transform to, Action? finishedAction)
    {
        if (_running) return;
        int fromIndex = Path?.IndexOf(from) ?? -1, toIndex = Path?.IndexOf(to) ?? -1;
        if (fromIndex < 0 || toIndex < 0)
        {
            Debug.LogWarning($"Can't move from {from?.gameObject.name ?? "nothing"} to {to?.gameObject.name ?? "nothing"}: {(fromIndex < 0 ? from?.gameObject.name ?? "nothing" : to?.gameObject.name ?? "nothing")} is not on the path.");
            return;
        }
        _finishedAction = finishedAction;
        _nextIndex = fromIndex;
        _finishIndex = toIndex;
        _forward = _finishIndex > _nextIndex;
        _t = 0;
        transform.position = new Vector3(from.position.X, from.position.Y, transform.position.Z);
        _running = true;
        TakeNextWaypoint();
    }

    /// <summary>Ends a move where it is, without its arrival action (the map is being laid out afresh).</summary>
    public void Stop()
    {
        _running = false;
        _finishedAction = null;
    }

    void TakeNextWaypoint()
    {
        if (_nextIndex == _finishIndex)
        {
            _running = false;
            var action = _finishedAction;
            _finishedAction = null;
            action?.Invoke();
            return;
        }
        _nextIndex += _forward ? 1 : -1;
        if (Path!.IsCurved) ComputeCurvePoints();
    }

    void ComputeCurvePoints()
    {
        var path = Path!;
        _spline ??= new SplineCurve();
        int n = path.Waypoints.Count;
        int baseIndex = (_nextIndex + (_forward ? -1 : 1) + n) % n;
        var idx = path.GetSplinePointIndexes(baseIndex, _forward);
        Vector2 P(int i) => new(path.Waypoints[i].position.X, path.Waypoints[i].position.Y);
        _spline.ApplyPoints(P(idx[0]), P(idx[1]), P(idx[2]), P(idx[3]));
        int segmentStart = ((_forward ? _nextIndex - 1 : _nextIndex) + n) % n;
        _partTime = path.GetLength(segmentStart) / Math.Max(Speed, 1e-4f);
    }

    protected override void Update()
    {
        if (!_running || Path == null) return;
        float dt = Time.deltaTime;
        if (!Path.IsCurved)
        {
            var target = Path.Waypoints[_nextIndex].position;
            var pos = transform.position;
            var to = new Vector2(target.X - pos.X, target.Y - pos.Y);
            float stepLength = Speed * dt;
            if (to.Length() > stepLength)
            {
                var step = Vector2.Normalize(to) * stepLength;
                transform.position = new Vector3(pos.X + step.X, pos.Y + step.Y, pos.Z);
            }
            else
            {
                transform.position = new Vector3(target.X, target.Y, pos.Z);
                TakeNextWaypoint();
            }
            return;
        }

        _t += _partTime > 0 ? dt / _partTime : float.PositiveInfinity;
        if (_t > 1)
        {
            _t = 0;
            // Land on the waypoint reached, so a walk ends exactly on its node.
            var reached = Path.Waypoints[_nextIndex].position;
            transform.position = new Vector3(reached.X, reached.Y, transform.position.Z);
            TakeNextWaypoint();
        }
        else
        {
            var p = _spline!.GetPoint(_t);
            transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        }
    }
}
