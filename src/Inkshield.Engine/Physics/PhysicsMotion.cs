using nkast.Aether.Physics2D.Dynamics;

namespace Inkshield.Engine.Physics;

/// <summary>Whether the scene's bodies are still: what a game asks before it calls a scene settled.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// True when some awake, non-static body moves faster than <paramref name="linearSpeed"/> metres
    /// per second or turns faster than <paramref name="angularSpeed"/> degrees per second. A sleeping
    /// body is still whatever its last velocity; a resting one keeps a jitter well under any sensible
    /// threshold. Allocates nothing, so it may be asked every frame.
    /// </summary>
    public bool AnyBodyMoving(float linearSpeed, float angularSpeed)
    {
        float linearSquared = linearSpeed * linearSpeed;
        float angular = angularSpeed * PhysicsMath.DegToRad;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Body? body = _bodies[i].Body;
            if (body is null || body.BodyType == BodyType.Static || !body.Awake)
            {
                continue;
            }

            if (body.LinearVelocity.LengthSquared() > linearSquared || Math.Abs(body.AngularVelocity) > angular)
            {
                return true;
            }
        }

        return false;
    }
}
