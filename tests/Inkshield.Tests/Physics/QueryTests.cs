/*
 * Places boxes on named layers and checks what line casts, circle casts and circle overlaps
 * report, and which layers collide. The tests share one layer table, from which they take both the
 * objects' layers and the query masks, so the two agree. Most tests query straight after building,
 * with no frame in between, so a query has to see new colliders at once. Blast builds a world of
 * its own, because its test needs one whose first overlap query is the one measured.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private static readonly LayerTable s_layers = LayerTable.Parse(
        """{"layers": ["Default", "CantDrawOver", "Line", "Ground"], "ignoreCollisions": [["Line", "Ground"]]}""", "layers.json");

    private readonly TestWorld _world = new(s_layers);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Asked from the scene at each use, because loading a scene brings a new physics world.
    /// </summary>
    private PhysicsWorld Physics => _world.Scene.Physics;

    /// <summary>
    /// The box gets no Rigidbody2D, so it stays where it is put.
    /// </summary>
    private Collider2D Box(string name, string layer, Vector2 at, Vector2 size, bool trigger = false)
    {
        GameObject obj = _world.Create(name);
        obj.Layer = s_layers.IndexOf(layer);
        obj.Transform.Position = at;
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    [Fact]
    public void Line_cast_hits_the_nearest_collider_on_its_mask_only()
    {
        Collider2D wall = Box("wall", "CantDrawOver", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        Collider2D ground = Box("ground", "Ground", new Vector2(1f, 0f), new Vector2(0.2f, 4f));

        // The ground was made second but is nearer, with its face at 1 - 0.1 = 0.9; distance
        // decides, not the order of creation.
        RaycastHit2D both = Physics.Linecast(Vector2.Zero, new Vector2(4f, 0f), s_layers.GetMask("CantDrawOver", "Ground"));
        Assert.Same(ground, both.Collider);
        Assert.Equal(0.9f, both.Point.X, 2);
        // Fraction is the share of the cast's length up to the hit: 0.9 of 4 m is 0.225.
        Assert.Equal(0.9f / 4f, both.Fraction, 2);

        RaycastHit2D wallOnly = Physics.Linecast(Vector2.Zero, new Vector2(4f, 0f), s_layers.GetMask("CantDrawOver"));
        Assert.Same(wall, wallOnly.Collider);

        Assert.False(Physics.Linecast(Vector2.Zero, new Vector2(4f, 0f), s_layers.GetMask("Line")));
        // The cast ends at 0.5, before the first face at 0.9, so it misses even with all layers
        // allowed.
        Assert.False(Physics.Linecast(Vector2.Zero, new Vector2(0.5f, 0f), LayerMask.Everything));
    }

    [Fact]
    public void Cast_starting_inside_a_collider_hits_it_at_its_start_and_triggers_count()
    {
        Collider2D zone = Box("zone", "Default", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        // The zone spans -1 to 1, so the cast begins inside it and must report its start, not the
        // face where it leaves.
        RaycastHit2D hit = Physics.Linecast(new Vector2(0.5f, 0f), new Vector2(5f, 0f), LayerMask.Everything);
        Assert.Same(zone, hit.Collider);
        Assert.Equal(0f, hit.Fraction);
    }

    [Theory]
    [InlineData(0.0f, 0.0f, 0.1f, true)]   // resting on the wall's face: a zero cast is an overlap test
    [InlineData(1.5f, 0.0f, 0.5f, true)]   // edge of the disc reaches the wall at x = 1.9 - 0.5
    [InlineData(1.3f, 0.0f, 0.5f, false)]
    [InlineData(1.85f, 2.0f, 0.1f, true)]  // just inside the wall's corner region
    public void Circle_cast_with_zero_direction_tests_the_disc_where_it_stands(float shiftX, float y, float radius, bool hits)
    {
        Collider2D wall = Box("wall", "CantDrawOver", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        // A shiftX of 0 stands for x = 1.95, a centre inside the wall, which spans 1.9 to 2.1;
        // other values are used as they are.
        var at = new Vector2(shiftX == 0f ? 1.9f + 0.05f : shiftX, y);
        // With no direction, the distance of 1 must have no effect: from x = 1.3 the disc reaches
        // 1.8 and misses, though a move of 1 m would hit.
        RaycastHit2D hit = Physics.CircleCast(at, radius, Vector2.Zero, 1f, s_layers.GetMask("CantDrawOver"));
        Assert.Equal(hits, hit.Collider == wall);
        Assert.False(Physics.CircleCast(at, radius, Vector2.Zero, 1f, s_layers.GetMask("Ground")));
    }

    [Fact]
    public void Circle_cast_sweeps_to_the_first_contact()
    {
        Collider2D wall = Box("wall", "Default", new Vector2(3f, 0f), new Vector2(0.2f, 4f));
        RaycastHit2D hit = Physics.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 10f, LayerMask.Everything);
        Assert.Same(wall, hit.Collider);
        // Distance is how far the disc's centre travels: the face at 2.9 less the radius of 0.5 is
        // 2.4.
        Assert.Equal(2.4f, hit.Distance, 1);
        // A sweep of 2 m stops short of those 2.4 m, and the next one leads away from the wall.
        Assert.False(Physics.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 2f, LayerMask.Everything));
        Assert.False(Physics.CircleCast(Vector2.Zero, 0.5f, -Vector2.UnitX, 10f, LayerMask.Everything));
    }

    [Fact]
    public void Collision_matrix_keeps_ignored_layer_pairs_apart()
    {
        Box("floor", "Ground", new Vector2(0f, -1f), new Vector2(10f, 1f));
        GameObject falling = _world.Create("stroke");
        falling.Layer = s_layers.IndexOf("Line");
        falling.AddComponent<Rigidbody2D>();
        falling.AddComponent<CircleCollider2D>().radius = 0.2f;

        // The same ball left on its initial layer shows that the floor does hold what is not on
        // Line.
        GameObject solid = _world.Create("solid");
        solid.Transform.Position = new Vector2(3f, 0f);
        solid.AddComponent<Rigidbody2D>();
        solid.AddComponent<CircleCollider2D>().radius = 0.2f;

        _world.Seconds(1.5);
        Assert.True(falling.Transform.Position.Y < -2f, "Line ignores Ground");
        // The floor's top is at -1 + 0.5 = -0.5; the radius of 0.2 puts the resting centre at
        // -0.3.
        Assert.InRange(solid.Transform.Position.Y, -0.35f, -0.25f);
    }

    [Fact]
    public void The_first_blast_over_a_crowd_in_a_fresh_world_allocates_nothing()
    {
        // The first world meets the blast's radius first, as a bomb of an earlier level would.
        Blast(out _);
        int reached = 0;
        long allocated = SteadyAllocation.OfPass(() => Blast(out reached));

        Assert.Equal(0, allocated);
        // The farthest crates are centred 1.2 m out on both axes, about 1.7 m from the middle, so
        // the radius of 2.5 takes in all 25.
        Assert.Equal(25, reached);
    }

    /// <summary>A disc over a 5 x 5 crowd of crates, more than any list is sized for; the bytes the first test allocated.</summary>
    private static long Blast(out int reached)
    {
        using var world = new TestWorld(s_layers);
        for (int i = 0; i < 25; i++)
        {
            GameObject crate = world.Create($"crate {i}");
            // Column i % 5 and row i / 5 run from 0 to 4; less 2 and times 0.6 they give -1.2 to
            // 1.2, so crates 0.4 m wide stand 0.2 m apart.
            crate.Transform.Position = new Vector2(((i % 5) - 2) * 0.6f, ((i / 5) - 2) * 0.6f);
            crate.AddComponent<Rigidbody2D>().gravityScale = 0f;
            crate.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        }

        world.Frames(1);
        // Room for all 25 from the start, so the caller's list does not grow within the measured
        // call.
        var found = new List<Rigidbody2D>(25);
        // The counter is read just before and just after the query, which leaves the cost of
        // building the world out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        reached = world.Scene.Physics.OverlapCircleBodies(Vector2.Zero, 2.5f, LayerMask.Everything, found);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
