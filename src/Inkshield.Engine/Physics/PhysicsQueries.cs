using Inkshield.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Inkshield.Engine.Physics;

/// <summary>Casts and overlap tests against layer masks. Triggers count as hits; a cast that starts inside a collider hits it at its start.</summary>
public sealed partial class PhysicsWorld
{
    private const float CastTolerance = 0.0005f;
    private const int MaxAdvanceIterations = 48;

    private readonly QueryReportFixtureDelegate _queryCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    // Sized ahead, as the body lists are, and grown as fixtures come in: the first overlap test met
    // in play must not grow it.
    private readonly List<Fixture> _queryHits = new(16);

    // A distance proxy copies its shape's outline into a list of its own: built with each fixture
    // (and once per probe radius) rather than on every cast, so that drawing over a forbidden area,
    // or the first blast to reach a body, allocates nothing.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Shape, DistanceProxy[]> _proxies = new();
    private DistanceProxy _probeProxy;

    private LayerMask _rayMask;
    private Fixture? _rayFixture;
    private AetherVector2 _rayPoint;
    private AetherVector2 _rayNormal;
    private float _rayFraction;

    /// <summary>The first collider on <paramref name="mask"/> along the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, LayerMask mask)
    {
        ApplyPendingChanges();
        Collider2D? inside = OverlapPoint(start, mask);
        if (inside is not null)
        {
            return new RaycastHit2D(inside, start, Vector2.Zero, 0f, 0f);
        }

        if (Vector2.DistanceSquared(start, end) < 1e-12f)
        {
            return default;
        }

        _rayMask = mask;
        _rayFixture = null;
        _rayFraction = 1f;
        _world.RayCast(_rayCallback, PhysicsMath.ToAether(start), PhysicsMath.ToAether(end));
        if (_rayFixture is null)
        {
            return default;
        }

        float length = Vector2.Distance(start, end);
        return new RaycastHit2D((Collider2D)_rayFixture.Tag, PhysicsMath.ToNumerics(_rayPoint), PhysicsMath.ToNumerics(_rayNormal), _rayFraction * length, _rayFraction);
    }

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/> metres.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        Vector2 dir = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        return Linecast(origin, origin + (dir * distance), mask);
    }

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> for <paramref name="distance"/> metres and reports the first
    /// collider it touches. A zero direction or distance tests the circle where it stands.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask)
    {
        ApplyPendingChanges();
        bool moves = direction.LengthSquared() > 1e-12f && distance > 0f;
        Vector2 dir = moves ? Vector2.Normalize(direction) : Vector2.Zero;
        float sweep = moves ? distance : 0f;
        Vector2 end = origin + (dir * sweep);

        var box = new AABB(
            new AetherVector2(MathF.Min(origin.X, end.X) - radius, MathF.Min(origin.Y, end.Y) - radius),
            new AetherVector2(MathF.Max(origin.X, end.X) + radius, MathF.Max(origin.Y, end.Y) + radius));
        Query(box, mask);

        UseProbe(radius);
        Collider2D? best = null;
        float bestT = float.MaxValue;
        Vector2 bestPoint = default;
        Vector2 bestNormal = default;
        foreach (Fixture f in _queryHits)
        {
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (TimeOfImpact(f, child, origin, dir, sweep, out float t, out Vector2 point, out Vector2 normal) && t < bestT)
                {
                    bestT = t;
                    best = (Collider2D)f.Tag;
                    bestPoint = point;
                    bestNormal = normal;
                }
            }
        }

        _queryHits.Clear();
        if (best is null)
        {
            return default;
        }

        return new RaycastHit2D(best, bestPoint, bestNormal, bestT, sweep > 0f ? bestT / sweep : 0f);
    }

    /// <summary>A collider on <paramref name="mask"/> that contains <paramref name="point"/> (the most recently created one), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask mask)
    {
        ApplyPendingChanges();
        var p = PhysicsMath.ToAether(point);
        Query(new AABB(p, 1e-4f, 1e-4f), mask);
        Collider2D? found = null;
        foreach (Fixture f in _queryHits)
        {
            if (f.TestPoint(ref p))
            {
                var collider = (Collider2D)f.Tag;
                if (found is null || collider.Id > found.Id)
                {
                    found = collider;
                }
            }
        }

        _queryHits.Clear();
        return found;
    }

    /// <summary>A collider on <paramref name="mask"/> that overlaps the disc, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, LayerMask mask)
    {
        RaycastHit2D hit = CircleCast(center, radius, Vector2.Zero, 0f, mask);
        return hit.Collider;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every dynamic body with a collider on <paramref name="mask"/>
    /// that overlaps the disc, once each, in the order the bodies came into the world; returns how
    /// many it added. Triggers count, as for every query here.
    /// </summary>
    public int OverlapCircleBodies(Vector2 center, float radius, LayerMask mask, List<Rigidbody2D> results)
    {
        ApplyPendingChanges();
        var box = new AABB(new AetherVector2(center.X - radius, center.Y - radius), new AetherVector2(center.X + radius, center.Y + radius));
        Query(box, mask);
        UseProbe(radius);
        int first = results.Count;
        foreach (BodyRecord record in _bodies)
        {
            if (record.Rigidbody.bodyType == RigidbodyType2D.Dynamic && TouchesProbe(record.Body!, center))
            {
                results.Add(record.Rigidbody);
            }
        }

        _queryHits.Clear();
        return results.Count - first;
    }

    private bool TouchesProbe(Body body, Vector2 center)
    {
        foreach (Fixture f in _queryHits)
        {
            if (!ReferenceEquals(f.Body, body))
            {
                continue;
            }

            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (TimeOfImpact(f, child, center, Vector2.Zero, 0f, out _, out _, out _))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void UseProbe(float radius) => _probeProxy = ProbeProxies.Of(Math.Max(radius, 1e-4f));

    /// <summary>Builds a new fixture's proxies with it, so that the first cast or blast to meet it allocates nothing.</summary>
    private void BuildProxies(Fixture fixture) => ProxyOf(fixture.Shape, 0);

    private DistanceProxy ProxyOf(Shape shape, int child)
    {
        if (!_proxies.TryGetValue(shape, out DistanceProxy[]? proxies))
        {
            proxies = new DistanceProxy[shape.ChildCount];
            for (int i = 0; i < proxies.Length; i++)
            {
                proxies[i] = new DistanceProxy(shape, i);
            }

            _proxies.Add(shape, proxies);
        }

        return proxies[child];
    }

    // Every proxy in the broad phase may be a hit.
    private void MakeRoomForQueryHits() => _queryHits.EnsureCapacity(_world.ProxyCount);

    private void Query(AABB box, LayerMask mask)
    {
        _queryHits.Clear();
        _rayMask = mask;
        _world.QueryAABB(_queryCallback, ref box);
    }

    private bool CollectQueryHit(Fixture fixture)
    {
        var collider = (Collider2D)fixture.Tag;
        if (_rayMask.Contains(collider.GameObject.Layer) && collider.IsRunning)
        {
            _queryHits.Add(fixture);
        }

        return true;
    }

    private float OnRayHit(Fixture fixture, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        var collider = (Collider2D)fixture.Tag;
        if (!_rayMask.Contains(collider.GameObject.Layer) || !collider.IsRunning)
        {
            return -1f; // ignore this fixture, keep going
        }

        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction; // clip the ray here: only closer hits follow
    }

    // Conservative advancement: move the circle forward by its distance to the shape until it touches.
    private bool TimeOfImpact(Fixture fixture, int child, Vector2 origin, Vector2 dir, float sweep, out float t, out Vector2 point, out Vector2 normal)
    {
        var input = new DistanceInput
        {
            ProxyA = _probeProxy,
            ProxyB = ProxyOf(fixture.Shape, child),
            TransformB = fixture.Body.GetTransform(),
            UseRadii = true,
        };

        t = 0f;
        for (int i = 0; i < MaxAdvanceIterations; i++)
        {
            Vector2 at = origin + (dir * t);
            input.TransformA = new AetherTransform(PhysicsMath.ToAether(at), 0f);
            var cache = new SimplexCache();
            Distance.ComputeDistance(out DistanceOutput output, out cache, input);
            if (output.Distance <= CastTolerance)
            {
                point = PhysicsMath.ToNumerics(output.PointB);
                Vector2 away = at - point;
                normal = away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : -dir;
                return true;
            }

            t += output.Distance;
            if (sweep <= 0f || t > sweep)
            {
                break;
            }
        }

        point = default;
        normal = default;
        return false;
    }
}
