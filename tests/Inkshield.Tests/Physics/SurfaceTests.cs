/*
 * Runs small scenes in a TestWorld to pin down three physics rules: how a collider's surfaceSpeed
 * moves a body that touches it, how large the reported contact impulse is, and which bodies a disc
 * query returns. Belt and Crate build the shared props, and their sizes fix the heights and edges
 * that the tests rely on. A test places its objects, lets the world run for some time or frames,
 * and then reads velocity, position, impulses or the query result. The world belongs to the test
 * instance and goes away in Dispose.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Physics;

/// <summary>Moving surfaces, the strength of a contact, and the bodies in a disc.</summary>
public sealed class SurfaceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top lies at y = 0 and its underside at y =
    /// -1. Mirroring is a negative x scale, which turns the surface's direction round as well:
    /// speed 2 then carries a crate at -2.
    /// </summary>
    private GameObject Belt(float speed, bool mirrored = false)
    {
        GameObject belt = _world.Create("Belt");
        belt.Transform.Position = new Vector2(0f, -0.5f);
        belt.Transform.LocalScale = new Vector2(mirrored ? -1f : 1f, 1f);
        BoxCollider2D box = belt.AddComponent<BoxCollider2D>();
        box.size = new Vector2(20f, 1f);
        box.surfaceSpeed = speed;
        return belt;
    }

    private GameObject Crate(Vector2 at)
    {
        GameObject crate = _world.Create("Crate");
        crate.Transform.Position = at;
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        return crate;
    }

    public static TheoryData<float, bool, bool, float> Belts => new()
    {
        // surface speed, belt made first, mirrored, expected x velocity of the crate on top
        { 2f, true, false, 2f },
        { 2f, false, false, 2f },
        { -1.5f, true, false, -1.5f },
        { -1.5f, false, false, -1.5f },
        { 2f, true, true, -2f },
        { 2f, false, true, -2f },
        { 0f, true, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Belts))]
    public void A_moving_surface_carries_what_rests_on_it_at_its_speed(float speed, bool beltFirst, bool mirrored, float expected)
    {
        GameObject crate;
        if (beltFirst)
        {
            Belt(speed, mirrored);
            // Half the crate is 0.25 high, so from y = 0.3 it drops 0.05 before it touches the
            // belt.
            crate = Crate(new Vector2(0f, 0.3f));
        }
        else
        {
            crate = Crate(new Vector2(0f, 0.3f));
            Belt(speed, mirrored);
        }

        _world.Seconds(1.5);
        Rigidbody2D body = crate.GetComponent<Rigidbody2D>()!;
        Assert.Equal(expected, body.Velocity.X, 1);
        // It takes a few tenths of a second to catch up with the belt.
        float travelled = crate.Transform.Position.X * MathF.Sign(expected);
        // At speed 2 the crate would cover 3 in 1.5 seconds; the range of 2.25 to 3.01 leaves room
        // for the catching up but hardly any for overshoot.
        Assert.InRange(travelled, (MathF.Abs(expected) * 1.5f) - 0.75f, (MathF.Abs(expected) * 1.5f) + 0.01f);
    }

    [Fact]
    public void Under_a_surface_the_same_speed_runs_the_other_way()
    {
        // Gravity points up here, so the crate, whose top starts at y = -1.05, is pressed against
        // the underside at y = -1.
        _world.Runtime.Scene.Physics.Gravity = new Vector2(0f, 9.81f);
        Belt(2f);
        GameObject crate = Crate(new Vector2(0f, -1.3f));
        _world.Seconds(1.5);
        Assert.Equal(-2f, crate.GetComponent<Rigidbody2D>()!.Velocity.X, 1);
    }

    [Fact]
    public void A_hit_presses_far_harder_than_resting_and_resting_presses_the_weight_per_step()
    {
        GameObject ground = _world.Create("Ground");
        ground.Transform.Position = new Vector2(0f, -0.5f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(20f, 1f);
        GameObject ball = _world.Create("Ball");
        ball.Transform.Position = new Vector2(0f, 3f);
        ball.AddComponent<Rigidbody2D>().mass = 2f;
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var log = ground.AddComponent<ImpulseLog>();

        _world.Seconds(3);
        Assert.NotEmpty(log.Impulses);
        // Enter and stay impulses share one list in order of arrival, so the first entry is the
        // landing and the last is the ball at rest.
        float hit = log.Impulses[0];
        float resting = log.Impulses[^1];
        // Resting must cancel the gravity of one 0.02 s step: 2 * 9.81 * 0.02 is about 0.39.
        Assert.Equal(2f * 9.81f * 0.02f, resting, 2);

        // About mass times the speed of a fall from 2.75 m.
        Assert.InRange(hit, 2f * 6f, 2f * 8f);
    }

    [Fact]
    public void The_bodies_in_a_disc_are_the_dynamic_ones_that_reach_into_it()
    {
        // The near edge is at 1.2 - 0.25 = 0.95, inside the radius of 1 although the centre is
        // outside.
        GameObject near = Crate(new Vector2(1.2f, 0f));
        Crate(new Vector2(3f, 0f));
        GameObject wall = _world.Create("Wall");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.2f, 0.2f);
        // This crate lies within the disc, so only its body type keeps it out of the result; the
        // wall is left out for having no Rigidbody2D.
        GameObject kinematic = Crate(new Vector2(-0.5f, 0f));
        kinematic.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        _world.Frames(1);

        var found = new List<Rigidbody2D>();
        Assert.Equal(1, _world.Scene.Physics.OverlapCircleBodies(Vector2.Zero, 1f, LayerMask.Everything, found));
        Assert.Same(near.GetComponent<Rigidbody2D>(), found[0]);
    }

    private sealed class ImpulseLog : Component
    {
        public readonly List<float> Impulses = new();

        protected internal override void OnCollisionEnter(Collision collision) => Impulses.Add(collision.Impulse);

        protected internal override void OnCollisionStay(Collision collision) => Impulses.Add(collision.Impulse);
    }
}
