namespace Tilefall.Engine;

/// <summary>Position, rotation about the viewing axis (degrees, counter-clockwise) and scale, relative to the parent.</summary>
public sealed class Transform : Component
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject go) => Attach(go);

    /// <summary>The transform this one is placed in, or null for a top-level object; changed with <see cref="SetParent"/>.</summary>
    public Transform? parent { get; private set; }
    /// <summary>The direct children in sibling order (the order a canvas draws and paths search); a destroyed child leaves at its removal.</summary>
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>Number of direct children.</summary>
    public int childCount => _children.Count;
    /// <summary>The child at sibling index <paramref name="i"/>; throws outside 0..<see cref="childCount"/> − 1.</summary>
    public Transform GetChild(int i) => _children[i];

    /// <summary>The top-level transform above this one (itself when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Position in the parent's space (world units, y up); drawing ignores z, which is only carried along.</summary>
    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>Rotation in degrees, counter-clockwise, added to the parent's.</summary>
    public float localRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    /// <summary>Scale on each axis relative to the parent (1 is the parent's size); x and y scale the children's positions too.</summary>
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Position in world space; setting it works out the local position under the current parent.</summary>
    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set { _localPosition = parent == null ? value : parent.InverseTransformPoint(value); Touch(); }
    }

    /// <summary>Rotation in world space in degrees: the sum of the local rotations up the chain.</summary>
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

    /// <summary>A point of this transform's space in world space: scaled, rotated, moved, then likewise by each parent.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = new Vector2(local.X * _localScale.X, local.Y * _localScale.Y);
        if (_localRotation != 0f) p = Rotate(p, _localRotation);
        var world = new Vector3(p.X + _localPosition.X, p.Y + _localPosition.Y, local.Z + _localPosition.Z);
        return parent == null ? world : parent.TransformPoint(world);
    }

    /// <summary>A world point in this transform's space; a zero scale on an axis gives 0 on that axis rather than infinity.</summary>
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

    /// <summary>
    /// Moves it under <paramref name="newParent"/> (last among its children), or to the top level for null; throws for
    /// its own descendant. With <paramref name="worldPositionStays"/> the world position and rotation are kept (the
    /// local values change), otherwise the local ones are. When the move changes whether the object is active in the
    /// hierarchy, its behaviours are enabled or disabled inside this call.
    /// </summary>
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

    /// <summary>Index among its parent's children, or among the world's top-level objects for one without a parent.</summary>
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? World.RootIndex(gameObject);

    /// <summary>Moves it to the end of its parent's children, so on a canvas it draws (and takes presses) over its siblings; does nothing for a top-level object.</summary>
    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    /// <summary>Moves it to the start of its parent's children, so on a canvas it draws under its siblings; does nothing for a top-level object.</summary>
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

    /// <summary>The names from the top-level object down to this one, joined by '/' (what <see cref="World.Find"/> takes); builds a string each call.</summary>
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
