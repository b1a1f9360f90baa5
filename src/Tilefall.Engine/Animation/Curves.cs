namespace Tilefall.Engine;

/// <summary>One key of a curve.</summary>
/// <param name="time">When, in seconds from the clip's start.</param>
/// <param name="value">The value there.</param>
/// <param name="inTangent">Slope arriving at the key, in value units a second (0 is flat).</param>
/// <param name="outTangent">Slope leaving the key, in value units a second.</param>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>Piecewise cubic Hermite curve; clamps before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys;

    /// <summary>A curve through the keys, sorted by time; keys at the same time keep the order given (the later one wins from then on).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        // Sorted by time, keys of the same time in the order given. A curve has a handful of keys, and a
        // library sort over a struct would be compiled at run time, in the first game.
        _keys = new List<Keyframe>(keys.Length);
        foreach (var k in keys)
        {
            int i = _keys.Count;
            while (i > 0 && _keys[i - 1].time.CompareTo(k.time) > 0) i--;
            _keys.Insert(i, k);
        }
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> keys => _keys;
    /// <summary>Number of keys (not the duration: see <see cref="Duration"/>).</summary>
    public int length => _keys.Count;

    /// <summary>Keys with zero slopes: each segment eases out and in.</summary>
    public static AnimationCurve EaseKeys(params (float time, float value)[] keys)
    {
        var made = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) made[i] = new Keyframe(keys[i].time, keys[i].value);
        return new(made);
    }

    /// <summary>Keys whose slopes follow their neighbours (Catmull-Rom); ends are flat.</summary>
    public static AnimationCurve SmoothKeys(params (float time, float value)[] keys)
    {
        var c = EaseKeys(keys);
        c.SmoothTangents();
        return c;
    }

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>); flat when both times are equal.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From <paramref name="v0"/> at <paramref name="t0"/> to <paramref name="v1"/> at <paramref name="t1"/>, starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value <paramref name="v"/> from <paramref name="t0"/> to <paramref name="t1"/> (and, clamped, before and after).</summary>
    public static AnimationCurve Constant(float t0, float t1, float v) =>
        new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// Gives each inner key the slope from its previous to its next neighbour (Catmull-Rom); the first and last keys
    /// keep theirs. Two neighbours at the same time give an infinite slope.
    /// </summary>
    public void SmoothTangents()
    {
        for (int i = 1; i < _keys.Count - 1; i++)
        {
            var prev = _keys[i - 1];
            var next = _keys[i + 1];
            float slope = (next.value - prev.value) / (next.time - prev.time);
            _keys[i] = _keys[i] with { inTangent = slope, outTangent = slope };
        }
    }

    /// <summary>Adds a key and sorts the keys by time again (keys at one time may then change order).</summary>
    public void AddKey(Keyframe k)
    {
        _keys.Add(k);
        _keys.Sort((a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>Time of the last key in seconds (0 with no keys), not the span from the first.</summary>
    public float Duration => _keys.Count == 0 ? 0 : _keys[^1].time;

    /// <summary>The value at <paramref name="t"/> seconds: the first key's before it, the last key's after it, 0 with no keys.</summary>
    public float Evaluate(float t)
    {
        if (_keys.Count == 0) return 0;
        if (t <= _keys[0].time) return _keys[0].value;
        if (t >= _keys[^1].time) return _keys[^1].value;
        int i = 1;
        while (_keys[i].time < t) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
