using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>A zone that stops anything tagged "Player" where it enters, for good.</summary>
[Loadable]
public sealed class StopObtances : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag != "Player")
        {
            return;
        }

        Rigidbody2D? body = other.AttachedRigidbody;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.IsKinematic = true;
        }
    }
}
