using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Inkshield.Engine.Physics;

/// <summary>Surfaces that move under what touches them (<see cref="Collider2D.surfaceSpeed"/>).</summary>
public sealed partial class PhysicsWorld
{
    // Set before every solve, so a contact made at any point of a step, even inside the
    // continuous pass, slides from its first solve on.
    private void ApplySurfaceSpeed(Contact contact, ref Manifold oldManifold)
    {
        float speed = SurfaceSpeedOf((Collider2D)contact.FixtureA.Tag) + SurfaceSpeedOf((Collider2D)contact.FixtureB.Tag);
        if (speed != 0f)
        {
            contact.TangentSpeed = speed;
        }
    }

    /// <summary>The collider's surface speed as the world sees it: clockwise, or anticlockwise when its shape was built mirrored.</summary>
    private float SurfaceSpeedOf(Collider2D collider)
    {
        float speed = collider.surfaceSpeed;
        return speed != 0f && FindRecord(collider) is { BuiltMirrored: true } ? -speed : speed;
    }
}
