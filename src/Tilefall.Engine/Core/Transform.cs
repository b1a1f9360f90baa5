namespace Tilefall.Engine;

/// <summary>Position, rotation about the viewing axis (degrees, counter-clockwise) and scale, relative to the parent.</summary>
public sealed class Transform : Component
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject go) => Attach(go);

    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public float localRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set { _localPosition = parent == null ? value : parent.InverseTransformPoint(value); Touch(); }
    }

    public float rotation
    {
        get => parent == null ? _localRotation : parent.rotation + _localRotation;
        set { _localRotation = parent == null ? value : value - parent.rotation; Touch(); }
    }

    // Every change of a transform (its own values or its parent) takes the next tick of its world's clock, so a
    // script can tell that nothing it stands on has moved since it last looked without working out where it is.
    // One clock per world: a world runs on one thread at a time, and worlds side by side do not share a counter.
    long _changedAt;

    void Touch() => _changedAt = ++World.TransformChanges;

    /// <summary>The tick of the last change anywhere in the current world's transforms (see <see cref="ChangedSince"/>).</summary>
    public static long ChangeTick => Engine.World.Current.TransformChanges;

    /// <summary>Whether this transform or one of its parents changed after the tick (a new parent counts).</summary>
    public bool ChangedSince(long tick)
    {
        for (var t = this; t != null; t = t.parent)
            if (t._changedAt > tick) return true;
        return false;
    }

    /// <summary>Product of scales up the chain (ignores rotation skew, enough for 2D sprites).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = new Vector2(local.X * _localScale.X, local.Y * _localScale.Y);
        if (_localRotation != 0f) p = Rotate(p, _localRotation);
        var world = new Vector3(p.X + _localPosition.X, p.Y + _localPosition.Y, local.Z + _localPosition.Z);
        return parent == null ? world : parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = parent == null ? world : parent.InverseTransformPoint(world);
        var p = new Vector2(inParent.X - _localPosition.X, inParent.Y - _localPosition.Y);
        if (_localRotation != 0f) p = Rotate(p, -_localRotation);
        float sx = _localScale.X == 0 ? 0 : p.X / _localScale.X;
        float sy = _localScale.Y == 0 ? 0 : p.Y / _localScale.Y;
        return new Vector3(sx, sy, inParent.Z - _localPosition.Z);
    }

    static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("cannot parent an object to its own descendant");
        var worldPos = position;
        var worldRot = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        parent?._children.Remove(this);
        var oldParent = parent;
        parent = newParent;
        Touch();
        newParent?._children.Add(this);
        if ((oldParent == null) != (newParent == null)) World.OnRootChanged(gameObject, newParent == null);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActive(gameObject, nowActive);
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? World.RootIndex(gameObject);

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Insert(0, this);
    }

    /// <summary>Finds a descendant by path of names ("Image/Sound/SoundOff"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // Walks the path in place: clips resolve their curve paths every frame, so no splitting.
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (!c.IsDestroyed && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachChildForRemoval(Transform child) => _children.Remove(child);

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = this; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
