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
public abstract class Collider2D : Component, IPooled
{
    private static int s_nextId;

    private Vector2 _offset;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;
    private float _surfaceSpeed;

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
            OnMaterialChanged();
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            OnMaterialChanged();
        }
    }

    /// <summary>
    /// Metres per second at which the surface slides along itself under what touches it, as a
    /// conveyor belt's does: positive runs clockwise round the shape, so it carries what lies on top
    /// towards +x; a mirrored object (one negative scale) runs the other way, as its picture does.
    /// The shape itself does not move.
    /// </summary>
    public float surfaceSpeed
    {
        get => _surfaceSpeed;
        set => _surfaceSpeed = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => PhysicsHandle == 0 ? null : Scene.Physics.OwnerOf(this);

    /// <summary>A stable identity for pairing contacts; creation order (for a reserved instance, the order it was handed out in).</summary>
    internal int Id { get; private set; } = Interlocked.Increment(ref s_nextId);

    /// <summary>The handle of this collider's record in its scene's world (0: none yet).</summary>
    internal int PhysicsHandle;

    /// <summary>True when a point in world space lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => PhysicsHandle != 0 && Scene.Physics.Contains(this, worldPoint);

    void IPooled.OnPooled() => Scene.Physics.RecordAhead(this);

    // A collider taken out of a pool meets others in the contact order of one created now.
    void IPooled.OnTakenFromPool() => Id = Interlocked.Increment(ref s_nextId);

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
            Scene.Physics.OnShapeChanged(this);
        }
    }

    private void OnMaterialChanged()
    {
        if (PhysicsHandle != 0)
        {
            Scene.Physics.OnMaterialChanged(this);
        }
    }

    protected static Vector2 Apply(Matrix3x2 m, Vector2 v) => Vector2.Transform(v, m);
}
