/*
 * Runs small scenes and checks how rigid bodies and colliders keep in step with transforms,
 * simulated time and changes to the scene. Each test builds its objects through _world, advances
 * it with Frames or Seconds, and then reads positions or asks the physics world what lies at a
 * point. xUnit makes a new instance for each test case, so no case sees another's world. Some
 * tests look below the components, at body counts, fixtures, handles and allocated bytes, to show
 * when the world's records are kept, rebuilt or reused.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Falling_body_follows_gravity_and_gravity_scale()
    {
        GameObject normal = _world.Create("normal");
        normal.AddComponent<Rigidbody2D>();
        normal.AddComponent<CircleCollider2D>();
        GameObject half = _world.Create("half");
        // The three bodies stand 5 m apart so that none touches another during its fall.
        half.Transform.Position = new Vector2(5f, 0f);
        half.AddComponent<Rigidbody2D>().gravityScale = 0.5f;
        half.AddComponent<CircleCollider2D>();
        GameObject floating = _world.Create("floating");
        floating.Transform.Position = new Vector2(10f, 0f);
        floating.AddComponent<Rigidbody2D>().gravityScale = 0f;
        floating.AddComponent<CircleCollider2D>();

        _world.Seconds(1);

        // After 1 s of free fall: y = -g t^2 / 2, within the integrator's error.
        Assert.InRange(normal.Transform.Position.Y, -5.2f, -4.7f);
        // Dividing by the normal fall takes out gravity and most of the integrator's error, which
        // leaves the scale of 0.5.
        Assert.InRange(half.Transform.Position.Y / normal.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0f, floating.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    public void Only_a_continuous_body_is_swept_and_never_passes_through_a_thin_wall(CollisionDetectionMode2D mode, bool passes)
    {
        GameObject wall = _world.Create("wall");
        wall.Transform.Position = new Vector2(3f, 0f);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.05f, 4f);
        GameObject pellet = _world.Create("pellet");
        Rigidbody2D body = pellet.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.collisionDetectionMode = mode;
        pellet.AddComponent<CircleCollider2D>().radius = 0.05f;
        body.Velocity = new Vector2(100f, 0f); // two metres a step, forty times the wall's width

        // In steps of 2 m from x = 0 the pellet stands at 2 and then at 4, so a discrete body is
        // at no step inside the wall, which spans 2.975 to 3.025. Ten such steps carry it far
        // beyond, while a swept body stays on the near side.
        _world.Seconds(0.2);

        Assert.Equal(passes, pellet.Transform.Position.X > 3f);
    }

    [Fact]
    public void Kinematic_flag_holds_a_body_and_releasing_it_lets_it_fall()
    {
        GameObject line = _world.Create("line");
        Rigidbody2D body = line.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        line.AddComponent<CircleCollider2D>();
        _world.Seconds(0.5);
        // Compared exactly, because a held body must not drift at all.
        Assert.Equal(Vector2.Zero, line.Transform.Position);

        body.IsKinematic = false;
        _world.Seconds(0.5);
        // Half a second of free fall is about 1.2 m, so -0.5 leaves ample room.
        Assert.True(line.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Moving_a_transform_teleports_its_body_and_a_kinematic_child_follows_its_parent()
    {
        GameObject carrier = _world.Create("carrier");
        GameObject rider = _world.Create("rider", carrier);
        rider.Transform.LocalPosition = new Vector2(1f, 0f);
        rider.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<CircleCollider2D>();
        // The body exists before the carrier moves, so the test covers a change to a living body
        // and not its starting place.
        _world.Frames(1);

        carrier.Transform.Position = new Vector2(3f, 2f);
        _world.Frames(3);
        Rigidbody2D riderBody = rider.GetComponent<Rigidbody2D>()!;
        // The rider keeps its local offset: (3, 2) + (1, 0) = (4, 2).
        Assert.Equal(new Vector2(4f, 2f), riderBody.Position);
        // Asking the physics world shows that the collider went along too, and not just the
        // reported position.
        Assert.Same(rider.GetComponent<Collider2D>(), _world.Scene.Physics.OverlapPoint(new Vector2(4f, 2f), LayerMask.Everything));
    }

    [Fact]
    public void Colliders_on_children_move_with_the_nearest_body_above_them()
    {
        GameObject character = _world.Create("character");
        character.AddComponent<Rigidbody2D>();
        character.AddComponent<CircleCollider2D>().radius = 0.5f;
        GameObject head = _world.Create("head", character);
        head.Transform.LocalPosition = new Vector2(0f, 1f);
        CircleCollider2D headCollider = head.AddComponent<CircleCollider2D>();
        headCollider.radius = 0.3f;

        _world.Seconds(1);

        Assert.Same(character.GetComponent<Rigidbody2D>(), headCollider.AttachedRigidbody);
        Vector2 headWorld = head.Transform.Position;
        // The offset of 1 m is unchanged after a second of falling, so head and character move as
        // one.
        Assert.Equal(character.Transform.Position.Y + 1f, headWorld.Y, 3);
        Assert.Same(headCollider, _world.Scene.Physics.OverlapPoint(headWorld, LayerMask.Everything));
        // One body carries both circles; a second would mean that the head falls by itself.
        Assert.Equal(1, _world.Scene.Physics.BodyCount);
    }

    [Fact]
    public void Growing_edge_collider_with_a_radius_is_a_thick_solid_stroke()
    {
        GameObject line = _world.Create("line");
        line.AddComponent<Rigidbody2D>().IsKinematic = true;
        EdgeCollider2D edge = line.AddComponent<EdgeCollider2D>();
        edge.edgeRadius = 0.15f;
        var points = new List<Vector2>();
        // The stroke grows by one point a frame, from x = -2 to 2 in steps of 0.4. In the first
        // frame the collider has a single point, which makes no segment yet.
        for (int i = 0; i <= 10; i++)
        {
            points.Add(new Vector2(-2f + (0.4f * i), 0f));
            edge.points = points.ToArray();
            _world.Frames(1);
        }

        PhysicsWorld physics = _world.Scene.Physics;
        // The stroke reaches 0.15 to each side of its line, so 0.1 above it is inside and 0.2 is
        // outside.
        Assert.Same(edge, physics.OverlapPoint(new Vector2(0.1f, 0.1f), LayerMask.Everything));
        Assert.Null(physics.OverlapPoint(new Vector2(0.1f, 0.2f), LayerMask.Everything));
        Assert.Same(edge, physics.OverlapPoint(new Vector2(2.1f, 0f), LayerMask.Everything)); // the end cap
        // The cap ends at 2 + 0.15 = 2.15, just short of this point.
        Assert.Null(physics.OverlapPoint(new Vector2(2.2f, 0f), LayerMask.Everything));

        // Changing an early point rebuilds the whole stroke.
        points[0] = new Vector2(-2f, 1f);
        edge.points = points.ToArray();
        _world.Frames(1);
        // The first segment now runs from (-2, 1) to (-1.6, 0) and passes within 0.02 of this
        // point. The old one, along y = 0, was 0.95 away.
        Assert.Same(edge, physics.OverlapPoint(new Vector2(-2f, 0.95f), LayerMask.Everything));
    }

    [Fact]
    public void Mass_is_the_bodys_total_and_move_position_sweeps_a_kinematic_body()
    {
        GameObject heavy = _world.Create("heavy");
        Rigidbody2D body = heavy.AddComponent<Rigidbody2D>();
        body.mass = 3f;
        heavy.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        heavy.AddComponent<CircleCollider2D>().offset = new Vector2(2f, 0f);
        _world.Frames(1);
        // The mass set on the component is for the whole body: box and circle together weigh 3,
        // not 3 each.
        Assert.Equal(3f, _world.Scene.Physics.BodyOf(body)!.Mass, 4);

        GameObject mover = _world.Create("mover");
        Rigidbody2D kinematic = mover.AddComponent<Rigidbody2D>();
        kinematic.IsKinematic = true;
        mover.AddComponent<CircleCollider2D>();
        kinematic.MovePosition(new Vector2(0.5f, 0f));
        _world.Frames(3);
        Assert.Equal(0.5f, mover.Transform.Position.X, 4);
        // A velocity left over from the sweep would carry the body on past its target.
        Assert.Equal(Vector2.Zero, kinematic.Velocity);
    }

    [Fact]
    public void A_scene_load_gives_a_fresh_world_into_which_surviving_bodies_move()
    {
        // The builder runs at the load further down and not here, so the floor is not among the
        // bodies counted before it.
        _world.DefineScene("Next", scene =>
        {
            GameObject floor = scene.CreateObject("floor");
            floor.Transform.Position = new Vector2(0f, -3f);
            floor.AddComponent<BoxCollider2D>().size = new Vector2(10f, 1f);
        });
        GameObject survivor = _world.Create("survivor");
        survivor.AddComponent<Rigidbody2D>();
        survivor.AddComponent<CircleCollider2D>().radius = 0.5f;
        // Without this mark the survivor would go with its scene, as doomed does.
        _world.Scene.KeepAcrossLoads(survivor);
        GameObject doomed = _world.Create("doomed");
        doomed.Transform.Position = new Vector2(5f, 0f);
        doomed.AddComponent<BoxCollider2D>();
        _world.Frames(1);
        PhysicsWorld before = _world.Scene.Physics;
        // The doomed box has no Rigidbody2D and still counts: a lone collider gets a body in the
        // world too.
        Assert.Equal(2, before.BodyCount);

        _world.Runtime.LoadSceneNow("Next");
        _world.Seconds(2);

        Assert.NotSame(before, _world.Scene.Physics);
        Assert.Equal(2, _world.Scene.Physics.BodyCount); // the survivor and the new floor
        // The floor's top is at -3 + 0.5 = -2.5; adding the ball's radius of 0.5 gives a resting
        // height of -2.
        Assert.InRange(survivor.Transform.Position.Y, -2.1f, -1.9f); // it fell and rests on the new floor
    }

    /// <summary>
    /// A new parent changes the line's local pose but neither its world pose nor its shape, so the
    /// fixtures may stay. Only a new size calls for new ones. The last two arguments turn carrier
    /// and line by angles that leave rounding errors, which must not be taken for a change.
    /// </summary>
    [Theory]
    [InlineData(false, false, 30f, 0f)]
    [InlineData(true, true, 30f, 0f)]
    // A carrier turned so that the line's pose does not come back exactly through its space.
    [InlineData(false, false, 37.3f, 11.7f)]
    [InlineData(false, false, -123.45f, 201.9f)]
    public void A_body_carried_off_by_a_new_parent_keeps_its_fixtures_until_its_shape_changes(bool resize, bool rebuilt, float carrierTurn, float lineTurn)
    {
        GameObject carrier = _world.Create("carrier");
        carrier.Transform.Position = new Vector2(2f, 3f);
        carrier.Transform.Rotation = carrierTurn;
        GameObject line = _world.Create("line");
        line.Transform.Position = new Vector2(1f, 0.5f);
        line.Transform.Rotation = lineTurn;
        line.AddComponent<Rigidbody2D>().gravityScale = 0f;
        BoxCollider2D box = line.AddComponent<BoxCollider2D>();
        _world.Frames(2);
        // Kept by reference, since a rebuild would give another Fixture object even for an equal
        // shape.
        nkast.Aether.Physics2D.Dynamics.Fixture built = _world.Scene.Physics.FixturesOf(box)[0];

        // Caught as a spider catches a line: it keeps its pose and rides along.
        line.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        // The counter is read after SetParent, so only the structural pass is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Scene.ApplyStructuralChanges();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (resize)
        {
            box.size = new Vector2(2f, 1f);
            _world.Scene.ApplyStructuralChanges();
        }
        else
        {
            // Not one byte may be allocated, which also rules out a rebuild whose result looks the
            // same.
            Assert.Equal(0, allocated);
        }

        Assert.Equal(rebuilt, !ReferenceEquals(built, _world.Scene.Physics.FixturesOf(box)[0]));
        // The box's centre is still at (1, 0.5). A width of 2 reaches 1 to each side, so 0.9 is
        // inside only once the resize has arrived; 0.4 is inside the unresized box at the turns
        // tested.
        Assert.True(box.OverlapPoint(new Vector2(1f + (resize ? 0.9f : 0.4f), 0.5f)));
    }

    [Fact]
    public void Destroyed_bodies_and_colliders_give_their_world_records_back_for_the_next_ones()
    {
        // Add returns false for a value already in the set, and that is how a reused handle shows.
        var bodyHandles = new HashSet<int>();
        var shapeHandles = new HashSet<int>();
        for (int round = 0; round < 3; round++)
        {
            var objects = new List<GameObject>();
            for (int i = 0; i < 4; i++)
            {
                GameObject obj = _world.Create($"piece {round}.{i}");
                obj.Transform.Position = new Vector2(2f * i, 0f);
                Rigidbody2D rb = obj.AddComponent<Rigidbody2D>();
                CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
                // The child has a collider and no body, so a piece takes one body record and two
                // shape records.
                BoxCollider2D box = _world.Create("child", obj).AddComponent<BoxCollider2D>();
                objects.Add(obj);
                _world.Frames(1);
                Assert.Same(rb, circle.AttachedRigidbody);
                Assert.Same(rb, box.AttachedRigidbody);

                // The first round's records are all the later rounds ever need.
                Assert.Equal(round == 0, bodyHandles.Add(rb.PhysicsHandle));
                Assert.Equal(round == 0, shapeHandles.Add(circle.PhysicsHandle));
                Assert.Equal(round == 0, shapeHandles.Add(box.PhysicsHandle));
            }

            foreach (GameObject obj in objects)
            {
                _world.Scene.Destroy(obj);
            }

            // The records are free only once the destruction has been carried out, so a frame runs
            // before the next round asks for new ones.
            _world.Frames(1);
            Assert.Equal(0, _world.Scene.Physics.BodyCount);
        }

        // Zero is what an int field holds before it is set, so no live body or shape may be given
        // it as a handle.
        Assert.DoesNotContain(0, bodyHandles);
        Assert.DoesNotContain(0, shapeHandles);
    }
}
