using System.Numerics;
using Inkshield.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Inkshield.Engine.Physics;

/// <summary>
/// A collision shape. It belongs to the nearest <see cref="Rigidbody2D"/> on its own object or up its
/// parents; with none above it, it is static. Changing a shape's values rebuilds it at the next
/// structural update of the frame.
/// </summary>
public abstract class Collider2D : Component
{
    private static int s_nextId;

    private Vector2 _offset;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkShapeDirty();
        }
    }

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    public float friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            foreach (Fixture f in Fixtures)
            {
                f.Friction = _friction;
            }
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            foreach (Fixture f in Fixtures)
            {
                f.Restitution = _bounciness;
            }
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => OwnerBody;

    /// <summary>A stable identity for pairing contacts; creation order (for a reserved instance, the order it was handed out in).</summary>
    internal int Id { get; private set; } = Interlocked.Increment(ref s_nextId);

    internal List<Fixture> Fixtures { get; } = new();

    /// <summary>The physics body the fixtures are on (the owner's, or this collider's own static body).</summary>
    internal Body? Body { get; set; }

    internal Rigidbody2D? OwnerBody { get; set; }

    internal bool OwnsStaticBody { get; set; }

    internal bool InDirtyList { get; set; }

    /// <summary>The transform change stamp the shapes were built at (for colliders below their body's object).</summary>
    internal long BuiltStamp { get; set; }

    /// <summary>The collider-to-body transform the fixtures were built with.</summary>
    internal Matrix3x2 BuiltToBody { get; set; }

    /// <summary>True once one of the shape's own values changed since its fixtures were built.</summary>
    internal bool ShapeChanged { get; set; }

    /// <summary>True while the fixtures are those built ahead for a reserved instance, not yet taken up by its body.</summary>
    internal bool BuiltAhead { get; set; }

    internal void TakeNextId() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>True when a point in world space lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var p = PhysicsMath.ToAether(worldPoint);
        foreach (Fixture f in Fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnEnable() => Scene.Physics.OnColliderChanged(this);

    protected internal override void OnDisable() => Scene.Physics.OnColliderChanged(this);

    /// <summary>Adds the physics shapes of this collider, in the body's space, to <paramref name="shapes"/>.</summary>
    /// <param name="toBody">Maps this object's local space to the space of the body the shapes go on.</param>
    internal abstract void BuildShapes(Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>
    /// When only new parts were added since the last build (a growing line), adds the shapes of the
    /// new parts and returns true; otherwise returns false and the collider is rebuilt whole.
    /// </summary>
    internal virtual bool TryBuildAppended(Matrix3x2 toBody, List<Shape> shapes) => false;

    /// <summary>Called after a full or appended build has been turned into fixtures.</summary>
    internal virtual void OnBuilt()
    {
    }

    protected void MarkShapeDirty()
    {
        if (GameObject is not null && !IsDestroyed)
        {
            ShapeChanged = true;
            Scene.Physics.OnColliderChanged(this);
        }
    }

    protected static Vector2 Apply(Matrix3x2 m, Vector2 v) => Vector2.Transform(v, m);
}
