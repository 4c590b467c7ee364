using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A trigger area that pushes every dynamic body inside it with a constant force, each physics step
/// it is inside: the drawn line, obstacles and released characters alike. Bodies held still are not
/// moved.
/// </summary>
[Loadable]
public sealed class WindZone : Component
{
    /// <summary>Newtons, in the zone's own axes: turn the zone and the wind turns with it.</summary>
    public Vector2 force = new(4f, 0f);

    // A body with several colliders inside meets the zone once per collider; it is pushed once.
    private readonly List<Rigidbody2D> _pushed = new(16);

    protected override void FixedUpdate() => _pushed.Clear();

    protected override void OnTriggerEnter(Collider2D other) => Push(other);

    protected override void OnTriggerStay(Collider2D other) => Push(other);

    /// <summary>The force in world axes.</summary>
    public Vector2 WorldForce
    {
        get
        {
            float radians = Transform.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(radians);
            float sin = MathF.Sin(radians);
            return new Vector2((force.X * cos) - (force.Y * sin), (force.X * sin) + (force.Y * cos));
        }
    }

    private void Push(Collider2D other)
    {
        Rigidbody2D? body = other.AttachedRigidbody;
        if (body == null || body.bodyType != RigidbodyType2D.Dynamic || _pushed.Contains(body))
        {
            return;
        }

        _pushed.Add(body);
        body.AddForce(WorldForce);
    }
}
