using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Inkshield.Engine.Physics;

/// <summary>What the world keeps of one <see cref="Collider2D"/>: its fixtures, the body they are on, and the pose they were built for.</summary>
internal sealed class ShapeRecord : IWorldRecord<Collider2D>
{
    public Collider2D Collider { get; set; } = null!;

    public List<Fixture> Fixtures { get; } = new();

    /// <summary>The physics body the fixtures are on (the owner's, or the collider's own static body).</summary>
    public Body? Body { get; set; }

    /// <summary>The rigid body the collider moves with; null for a static collider.</summary>
    public Rigidbody2D? Owner { get; set; }

    public bool OwnsStaticBody { get; set; }

    /// <summary>Waiting in the world's list of colliders to rebuild.</summary>
    public bool Queued { get; set; }

    /// <summary>The transform change stamp the shapes were built at (for colliders below their body's object).</summary>
    public long BuiltStamp { get; set; }

    /// <summary>The collider-to-body transform the fixtures were built with.</summary>
    public Matrix3x2 BuiltToBody { get; set; }

    /// <summary>True when the fixtures were built through a mirroring transform: their surface speed runs the other way round.</summary>
    public bool BuiltMirrored { get; set; }

    /// <summary>True once one of the shape's own values changed since its fixtures were built.</summary>
    public bool ShapeChanged { get; set; }

    /// <summary>True while the fixtures are those built ahead for a pooled instance, not yet taken up by its body.</summary>
    public bool BuiltAhead { get; set; }

    /// <summary>Forgets the fixtures and the body they were on; the library objects are the caller's to remove.</summary>
    public void Unbind()
    {
        Fixtures.Clear();
        Body = null;
        Owner = null;
        OwnsStaticBody = false;
    }

    public void Bind(Collider2D owner) => Collider = owner;

    public void Reset()
    {
        Unbind();
        Collider = null!;
        Queued = false;
        BuiltStamp = 0;
        BuiltToBody = default;
        BuiltMirrored = false;
        ShapeChanged = false;
        BuiltAhead = false;
    }
}
