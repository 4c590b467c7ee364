using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Physics;

/// <summary>
/// What a solid contact callback is told: the other collider (and through it its object and tag)
/// and this object's own collider. The instance is reused: keep the values, not the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public string Tag => Collider.GameObject.Tag;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one at the time of the callback.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>
    /// How hard the two pressed on each other in the step just taken, in newton-seconds: the
    /// impulse the solver spent keeping them apart. A body resting under gravity pushes its weight
    /// times the step each step; a hit pushes far more in its first step.
    /// </summary>
    public float Impulse { get; internal set; }
}
