using System.Collections.Concurrent;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Inkshield.Engine.Physics;

/// <summary>
/// The distance proxies of the discs that casts and overlap tests probe with, by radius, shared by
/// every world of the process. A proxy copies its shape's outline into an array of its own, so one
/// made at each blast or cast would allocate in play; a disc's proxy depends on its radius alone and
/// is only read, so one per radius serves every world and thread.
/// </summary>
internal static class ProbeProxies
{
    // Levels use a handful of radii; a caller sweeping through endless ones gets fresh proxies
    // rather than a cache that grows without end.
    private const int MaxKept = 64;

    private static readonly ConcurrentDictionary<float, DistanceProxy> s_byRadius = new();

    /// <summary>The proxy of a disc of <paramref name="radius"/> metres about the origin.</summary>
    public static DistanceProxy Of(float radius)
    {
        if (s_byRadius.TryGetValue(radius, out DistanceProxy proxy))
        {
            return proxy;
        }

        proxy = new DistanceProxy(new CircleShape(radius, 1f), 0);
        if (s_byRadius.Count < MaxKept)
        {
            s_byRadius.TryAdd(radius, proxy);
        }

        return proxy;
    }
}
