using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkshield.Engine.Physics;

/// <summary>
/// Teleports bodies without the library's own search for new pairs, and runs that search once, for
/// every moved proxy, as the next step begins.
/// </summary>
/// <remarks>
/// The library's own teleport searches the broad phase for new pairs at once, after every body
/// moved, and makes their contacts outside any step. Moving the proxies only, then searching once
/// for all of them as the step begins, makes the same contacts before the same step's collide pass
/// (pairs of the final poses, not of each move in between), and leaves the contacts' memory to the
/// library's step, where it is counted as the library's.
/// </remarks>
internal sealed class MovedProxyPairs
{
    private readonly ContactManager _contacts;
    private bool _pending;

    public MovedProxyPairs(World world)
    {
        _contacts = world.ContactManager;
    }

    public void Teleport(Body body, System.Numerics.Vector2 position, float rotationDegrees)
    {
        AetherVector2 p = PhysicsMath.ToAether(position);
        body.SetTransformIgnoreContacts(ref p, rotationDegrees * PhysicsMath.DegToRad);
        _pending = true;
    }

    /// <summary>A disabled body was enabled: its proxies joined the broad phase and want the same search.</summary>
    public void MarkMoved() => _pending = true;

    /// <summary>The library's search for new pairs among moved proxies, as its teleport would run it.</summary>
    public void FindPairs()
    {
        if (!_pending)
        {
            return;
        }

        _pending = false;
        _contacts.BroadPhase.UpdatePairs(_contacts.OnBroadphaseCollision);
    }
}
