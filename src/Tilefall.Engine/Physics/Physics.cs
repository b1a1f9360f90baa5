namespace Tilefall.Engine;

/// <summary>An area of an object a point can hit (pieces, map nodes under a touch); no collisions are worked out.</summary>
public abstract class Collider2D : Behaviour, IWorldComponent
{
    /// <summary>Centre of the area from the transform's position, in the object's own units (before its scale).</summary>
    public Vector2 offset { get; set; }

    /// <summary>Joins the world's point queries; from then on it is hit while active and enabled.</summary>
    protected override void Awake() => World.Physics.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Physics.Remove(this);

    /// <summary>Whether the world point lies inside the area (its edge included), following the object's position, rotation and scale.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>A world point in the collider's own frame, relative to its <see cref="offset"/>.</summary>
    protected Vector2 LocalPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y) - offset;
    }
}

/// <summary>A rectangle centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Full width and height in the object's own units (1 × 1 by default).</summary>
    public Vector2 size { get; set; } = Vector2.One;

    /// <inheritdoc/>
    public override bool OverlapPoint(Vector2 world)
    {
        var p = LocalPoint(world);
        // Edges count as inside: a size of 1 accepts local coordinates from -0.5 to 0.5.
        return MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
    }
}

/// <summary>A disc centred on the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's own units (0.5 by default).</summary>
    public float radius { get; set; } = 0.5f;

    /// <inheritdoc/>
    public override bool OverlapPoint(Vector2 world)
    {
        var p = LocalPoint(world);
        // Comparing squares avoids a square root; a radius of 0.5 accepts squared distances up to
        // 0.25, rim included.
        return p.LengthSquared() <= radius * radius;
    }
}

/// <summary>A simple body for flying debris: gravity, velocity and one push.</summary>
public sealed class Rigidbody2D : Behaviour, IWorldComponent
{
    /// <summary>World units a second; gravity adds to it at each fixed step.</summary>
    public Vector2 velocity { get; set; }
    /// <summary>Share of the world's gravity it feels (1 by default, 0 floats).</summary>
    public float gravityScale { get; set; } = 1f;
    /// <summary>Degrees a second, counter-clockwise.</summary>
    public float angularVelocity { get; set; }
    /// <summary>When true the body is left where it is: neither gravity nor velocity move it.</summary>
    public bool isKinematic { get; set; }

    /// <summary>Joins the world's bodies; from then on it moves at each fixed step while active and enabled.</summary>
    protected override void Awake() => World.Physics.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Physics.Remove(this);

    /// <summary>An instant change of velocity (mass 1).</summary>
    public void AddForce(Vector2 impulse) => velocity += impulse;
}

/// <summary>The world's colliders for point queries and its bodies, which it moves at each fixed step (phase 2).</summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    readonly List<Collider2D> _colliders = new();
    readonly List<Rigidbody2D> _bodies = new();

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of every body, in world units a second squared (9.81 down by default).</summary>
    public Vector2 gravity { get; set; } = new(0, -9.81f);

    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Remove(Collider2D c) => _colliders.Remove(c);
    internal void Add(Rigidbody2D b) => _bodies.Add(b);
    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    /// <summary>The most recently added active collider under the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 world)
    {
        // Add appends, so walking backwards meets the newest collider first.
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.isActiveAndEnabled && c.OverlapPoint(world)) return c;
        }
        return null;
    }

    /// <summary>Every active collider under the world point, most recently added first (a new list each call).</summary>
    public List<Collider2D> OverlapPointAll(Vector2 world)
    {
        var hits = new List<Collider2D>();
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].isActiveAndEnabled && _colliders[i].OverlapPoint(world)) hits.Add(_colliders[i]);
        return hits;
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.isActiveAndEnabled || b.isKinematic) continue;
            // Velocity changes before position, so the new speed already counts in this step: from
            // rest with dt 0.1 and default gravity, velocity.Y becomes -0.981 and the body drops
            // 0.0981.
            b.velocity += gravity * b.gravityScale * dt;
            var t = b.transform;
            t.position += new Vector3(b.velocity * dt, 0);
            t.rotation += b.angularVelocity * dt;
        }
    }
}

/// <summary>Static view of the current world's point queries.</summary>
public static class Physics2D
{
    /// <summary>The most recently added active collider under a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 world) => World.Current.Physics.OverlapPoint(world);
    /// <summary>Every active collider under a world point, most recently added first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 world) => World.Current.Physics.OverlapPointAll(world);
}
