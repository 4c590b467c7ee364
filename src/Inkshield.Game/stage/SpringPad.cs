using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A pad that throws what lands on its top face: the body leaves along the pad's up at
/// <see cref="launchSpeed"/>, keeping its speed along the pad. Every landing throws again.
/// </summary>
[Loadable]
public sealed class SpringPad : Component
{
    /// <summary>Metres per second along the pad's up (its object's +y) that a landing body leaves with.</summary>
    public float launchSpeed = 9f;

    /// <summary>The sound of a throw; empty for none.</summary>
    public string sound = "tick";

    /// <summary>Throws so far.</summary>
    public int launches;

    protected override void OnCollisionEnter(Collision collision)
    {
        Rigidbody2D? body = collision.Rigidbody;
        if (body == null || body.bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        Vector2 up = Up();
        if (Vector2.Dot(body.Position - Transform.Position, up) <= 0f)
        {
            return; // met from below or from the side
        }

        Vector2 velocity = body.Velocity;
        body.Velocity = velocity - (Vector2.Dot(velocity, up) * up) + (launchSpeed * up);
        launches++;
        if (sound.Length > 0)
        {
            SoundController.instances?.PlaySound(sound);
        }
    }

    private Vector2 Up()
    {
        float radians = Transform.Rotation * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }
}
