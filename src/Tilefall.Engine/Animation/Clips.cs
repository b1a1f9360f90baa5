using System.Buffers;

namespace Tilefall.Engine;

/// <summary>What a clip does when its time reaches its length.</summary>
public enum WrapMode
{
    /// <summary>Holds the last pose and stops: the player no longer counts as playing.</summary>
    Once,
    /// <summary>Starts again from 0, firing the events of each pass, for ever.</summary>
    Loop,
    /// <summary>Plays forwards then backwards, for ever; its events never fire.</summary>
    PingPong,
    /// <summary>Holds the last pose and goes on counting as playing.</summary>
    ClampForever
}

/// <summary>An object property a clip curve drives.</summary>
public delegate void PropertySetter(GameObject target, float value);

/// <summary>The object properties clips animate, each taking the curve's value as is.</summary>
public static class Props
{
    /// <summary>Local x position, in the parent's units.</summary>
    public static readonly PropertySetter PositionX = (g, v) => { var p = g.transform.localPosition; g.transform.localPosition = p with { X = v }; };
    /// <summary>Local y position, in the parent's units.</summary>
    public static readonly PropertySetter PositionY = (g, v) => { var p = g.transform.localPosition; g.transform.localPosition = p with { Y = v }; };
    /// <summary>Local x scale (1 is the natural size).</summary>
    public static readonly PropertySetter ScaleX = (g, v) => { var s = g.transform.localScale; g.transform.localScale = s with { X = v }; };
    /// <summary>Local y scale (1 is the natural size).</summary>
    public static readonly PropertySetter ScaleY = (g, v) => { var s = g.transform.localScale; g.transform.localScale = s with { Y = v }; };
    /// <summary>The same local scale on x and y; z is set to 1.</summary>
    public static readonly PropertySetter Scale = (g, v) => g.transform.localScale = new Vector3(v, v, 1);
    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public static readonly PropertySetter Rotation = (g, v) => g.transform.localRotation = v;
    /// <summary>A UI element's anchored x position in reference units; nothing on an object without a <see cref="RectTransform"/>.</summary>
    public static readonly PropertySetter AnchoredX = (g, v) => { var r = g.GetComponent<RectTransform>(); if (r != null) r.anchoredPosition = r.anchoredPosition with { X = v }; };
    /// <summary>A UI element's anchored y position in reference units; nothing on an object without a <see cref="RectTransform"/>.</summary>
    public static readonly PropertySetter AnchoredY = (g, v) => { var r = g.GetComponent<RectTransform>(); if (r != null) r.anchoredPosition = r.anchoredPosition with { Y = v }; };

    /// <summary>Alpha of whatever draws the object: sprite, image, text or a fading group.</summary>
    public static readonly PropertySetter Alpha = (g, v) =>
    {
        // Indexed: a foreach over the list interface boxes an enumerator on every sample.
        var components = g.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case WorldRenderer r: r.color = r.color.WithAlpha(v); break;
                case Graphic gr: gr.color = gr.color.WithAlpha(v); break;
                case CanvasGroup cg: cg.alpha = v; break;
            }
        }
    };

    /// <summary>Shows the object above 0.5, hides it at 0.5 or below (its behaviours are enabled or disabled as with <see cref="GameObject.SetActive"/>).</summary>
    public static readonly PropertySetter Active = (g, v) => g.SetActive(v > 0.5f);
}

/// <summary>One curve of a clip and what it drives.</summary>
/// <param name="Path">Path of the driven object under the animated one ("" for the animated object itself).</param>
/// <param name="Setter">What the value is written to.</param>
/// <param name="Curve">The value over the clip's time.</param>
public sealed record ClipCurve(string Path, PropertySetter Setter, AnimationCurve Curve);

/// <summary>Something a clip does when its time passes a moment.</summary>
/// <param name="Time">Seconds from the clip's start; 0 or less fires as the clip starts.</param>
/// <param name="Name">Name the object's <see cref="IAnimationEventReceiver"/> behaviours receive.</param>
/// <param name="Callback">Called first, with the animated object; may be null.</param>
public sealed record ClipEvent(float Time, string Name, Action<GameObject>? Callback);

/// <summary>Receives clip events by name (the object's behaviours implement it).</summary>
public interface IAnimationEventReceiver
{
    /// <summary>A clip playing on this object passed an event, in phase 5; an exception is collected and the frame goes on.</summary>
    void OnAnimationEvent(string name);
}

/// <summary>Curves on an object's (and its children's) properties, with timed events.</summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = new();
    readonly List<ClipEvent> _events = new();

    /// <summary>An empty clip; with no <paramref name="length"/> it lasts until its latest key or event.</summary>
    public AnimationClip(string name, float? length = null)
    {
        this.name = name;
        _length = length;
    }

    /// <summary>
    /// Null means the length is worked out from the content at each read; a set value wins even
    /// when curves run longer.
    /// </summary>
    float? _length;
    /// <summary>The name it plays by, unless added to a player under another.</summary>
    public string name { get; }
    /// <summary>What happens at its end (<see cref="WrapMode.Once"/> by default).</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Once;
    /// <summary>Its events in time order.</summary>
    public IReadOnlyList<ClipEvent> events => _events;
    /// <summary>Its curves in the order added.</summary>
    public IReadOnlyList<ClipCurve> curves => _curves;

    /// <summary>Seconds it lasts: the length given, else the latest key of its curves or its latest event (0 when empty).</summary>
    public float length
    {
        get
        {
            if (_length is { } l) return l;
            // The latest end among curves and events: a curve ending at 0.5 and an event at 0.8
            // give 0.8. An empty clip has length 0.
            float max = 0;
            foreach (var c in _curves) max = Math.Max(max, c.Curve.Duration);
            foreach (var e in _events) max = Math.Max(max, e.Time);
            return max;
        }
        set => _length = value;
    }

    /// <summary>Drives a property of the object at the path ("" for the animated object itself).</summary>
    public AnimationClip Curve(string path, PropertySetter setter, AnimationCurve curve)
    {
        _curves.Add(new ClipCurve(path, setter, curve));
        return this;
    }

    /// <summary>Drives a property of the animated object itself; returns the clip for chaining.</summary>
    public AnimationClip Curve(PropertySetter setter, AnimationCurve curve) => Curve("", setter, curve);

    /// <summary>
    /// Adds an event at <paramref name="time"/> seconds: <paramref name="callback"/> (if any) gets the animated object, then
    /// its <see cref="IAnimationEventReceiver"/> components get <paramref name="name"/>. Returns the clip for chaining.
    /// </summary>
    public AnimationClip Event(float time, string name, Action<GameObject>? callback = null)
    {
        _events.Add(new ClipEvent(time, name, callback));
        // FireEvents walks the list in order, so sorting makes events passed in one step fire by
        // time. The sort is not stable: events at the same time may fire in either order.
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Sets <see cref="wrapMode"/>; returns the clip for chaining.</summary>
    public AnimationClip Wrap(WrapMode mode)
    {
        wrapMode = mode;
        return this;
    }

    internal void Sample(GameObject root, float t, ClipPlayback? cache = null)
    {
        var targets = cache?.Targets;
        // Cached targets match the curves by index, so they are dropped when the playback changes
        // clip or a curve was added since. The null entries make room for that index and mean "not
        // looked up yet".
        if (cache != null && (cache.TargetsOf != this || targets!.Count != _curves.Count))
        {
            targets!.Clear();
            foreach (var c in _curves) targets.Add(null);
            cache.TargetsOf = this;
        }
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            GameObject? target;
            if (c.Path.Length == 0) target = root;
            else
            {
                target = targets?[i];
                // Found again when the child went or was moved away.
                if (target == null || target.IsDestroyed || !IsUnder(target, root))
                {
                    target = root.transform.Find(c.Path)?.gameObject;
                    if (targets != null) targets[i] = target;
                }
            }
            // A path that finds nothing skips its curve, and the lookup is tried again at the next
            // sample, so a child added later is picked up.
            if (target != null && !target.IsDestroyed) c.Setter(target, c.Curve.Evaluate(t));
        }
    }

    /// <summary>
    /// Walks up from the parent, so the root does not count as under itself.
    /// </summary>
    static bool IsUnder(GameObject child, GameObject root)
    {
        for (var p = child.transform.parent; p != null; p = p.parent)
            if (p == root.transform) return true;
        return false;
    }

    /// <summary>Fires events with from &lt; time ≤ to (and at 0 when starting).</summary>
    internal void FireEvents(GameObject root, float from, float to, bool includeStart)
    {
        foreach (var e in _events)
        {
            // The open start and closed end make neighbouring steps share no event: with steps 0
            // to 0.3 and 0.3 to 0.6, an event at 0.3 fires in the first only.
            bool due = e.Time > from && e.Time <= to || includeStart && e.Time <= 0 && from <= 0;
            if (!due) continue;
            Fire(root, e);
            // A callback or receiver may destroy the object; the remaining events are then
            // dropped.
            if (root.IsDestroyed) return;
        }
    }

    /// <summary>
    /// Runs the callback first, then the receivers. An exception is reported and ends this event
    /// only, so later events still fire.
    /// </summary>
    static void Fire(GameObject root, ClipEvent e)
    {
        Component[]? snapshot = null;
        int count = 0;
        try
        {
            e.Callback?.Invoke(root);
            // A receiver may add or remove components, so walk a snapshot; pooled, as events fire every loop.
            var components = root.Components;
            count = components.Count;
            // The rented array can be longer than asked for, so the loops and the clearing go by
            // count, not by its length.
            snapshot = ArrayPool<Component>.Shared.Rent(count);
            for (int i = 0; i < count; i++) snapshot[i] = components[i];
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                // An earlier receiver may have destroyed this component after the snapshot was
                // taken.
                if (c is IAnimationEventReceiver r && !c.IsDestroyed) r.OnAnimationEvent(e.Name);
            }
        }
        catch (Exception ex) { root.World.ReportException(ex, $"animation event {e.Name} on {root.name}"); }
        finally
        {
            if (snapshot != null)
            {
                // Cleared before going back, or the shared pool would keep references to these
                // components alive.
                Array.Clear(snapshot, 0, count);
                ArrayPool<Component>.Shared.Return(snapshot);
            }
        }
    }
}
