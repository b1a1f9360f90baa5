/*
 * Keeps each world's colliders and bodies in two lists, answers point queries from the first and
 * moves the second. Components join their world's lists in Awake and leave through OnRemoved. The
 * two lists do not interact here: queries read only colliders and Step reads only bodies, so
 * nothing collides or bounces. Collider shapes are tested against the transform at query time, so
 * a move made by Step shows in the next query.
 */
namespace Tilefall.Engine;

public abstract class Collider2D : Behaviour, IWorldComponent
{
    public Vector2 offset { get; set; }

    protected override void Awake() => World.Physics.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Physics.Remove(this);

    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>
    /// The offset is subtracted after the inverse transform, so it is measured along the object's
    /// own axes and turns with it.
    /// </summary>
    protected Vector2 LocalPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y) - offset;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        var p = LocalPoint(world);
        // Edges count as inside: a size of 1 accepts local coordinates from -0.5 to 0.5.
        return MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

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
    public Vector2 velocity { get; set; }
    public float gravityScale { get; set; } = 1f;
    public float angularVelocity { get; set; }
    /// <summary>
    /// When true, Step skips the body entirely, so its velocity and spin are kept but not applied.
    /// </summary>
    public bool isKinematic { get; set; }

    protected override void Awake() => World.Physics.Add(this);
    void IWorldComponent.OnRemoved(World world) => world.Physics.Remove(this);

    /// <summary>An instant change of velocity (mass 1).</summary>
    public void AddForce(Vector2 impulse) => velocity += impulse;
}

public sealed class PhysicsWorld
{
    readonly World _world;
    readonly List<Collider2D> _colliders = new();
    readonly List<Rigidbody2D> _bodies = new();

    internal PhysicsWorld(World world) => _world = world;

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

    /// <summary>
    /// Returns a new list, newest collider first, and empty when nothing is hit.
    /// </summary>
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

public static class Physics2D
{
    /// <summary>The most recently added active collider under a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 world) => World.Current.Physics.OverlapPoint(world);
    public static List<Collider2D> OverlapPointAll(Vector2 world) => World.Current.Physics.OverlapPointAll(world);
}
