/*
 * Ties boxes to the world or to each other with hinge and distance joints, lets time pass, and
 * checks where they are, how far they turned and whether the joint counts as connected. Box makes
 * a body with its collider; a test then adds a joint to it, sets the joint's fields and runs
 * _world. The first tests cover what a joint does while it holds, the later ones its life: waiting
 * for the other body, being switched off and on, and going when a body is destroyed.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The position is set after the object has its parent, so at is a place in the world and not
    /// an offset from the parent.
    /// </summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic, float mass = 1f, GameObject? parent = null)
    {
        GameObject obj = _world.Create(name, parent);
        obj.Transform.Position = at;
        Rigidbody2D rb = obj.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.mass = mass;
        obj.AddComponent<BoxCollider2D>().size = size;
        return obj;
    }

    [Fact]
    public void A_hinge_to_the_world_holds_its_anchor_while_the_body_swings_down_about_it()
    {
        GameObject bar = Box("Bar", new Vector2(1f, 0f), new Vector2(2f, 0.2f));
        HingeJoint2D hinge = bar.AddComponent<HingeJoint2D>();
        // Anchors are local to the body: the bar's centre is at x = 1 and its length is 2, so (-1,
        // 0) is its left end, at the world's origin.
        hinge.anchor = new Vector2(-1f, 0f);

        _world.Seconds(0.5);
        Assert.True(hinge.IsConnected);
        Assert.True(Vector2.Distance(new Vector2(0f, 0f), hinge.WorldAnchor) < 0.02f);
        // The free right end swings down, which is a clockwise and so a negative turn.
        Assert.True(bar.Transform.Rotation < -30f, $"turned {bar.Transform.Rotation}");
        // The hinge's other side is the world and the bar began at 0 degrees, so the joint's angle
        // is the bar's own rotation.
        Assert.Equal(bar.Transform.Rotation, hinge.JointAngle, 1);
    }

    [Fact]
    public void A_hinge_with_limits_stops_turning_at_them()
    {
        GameObject bar = Box("Bar", new Vector2(1f, 0f), new Vector2(2f, 0.2f));
        HingeJoint2D hinge = bar.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-1f, 0f);
        hinge.useLimits = true;
        hinge.lowerAngle = -20f;
        hinge.upperAngle = 20f;

        _world.Seconds(1);
        // The bar's weight presses it against the lower limit of -20; the 1.5 degrees to each side
        // allow for the solver's give.
        Assert.InRange(bar.Transform.Rotation, -21.5f, -18.5f);
    }

    [Fact]
    public void A_hinge_motor_turns_its_body_at_the_speed_asked()
    {
        GameObject wheel = Box("Wheel", Vector2.Zero, new Vector2(1f, 1f));
        // Without gravity, the motor alone turns the wheel.
        wheel.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        HingeJoint2D hinge = wheel.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        hinge.motorSpeed = 90f;
        hinge.maxMotorTorque = 100f;

        _world.Seconds(1);
        Assert.Equal(90f, wheel.GetComponent<Rigidbody2D>()!.AngularVelocity, 0);
        // A full second at 90 degrees a second would give 90; the lower bound leaves time to get
        // up to speed.
        Assert.InRange(wheel.Transform.Rotation, 80f, 95f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_distance_joint_keeps_a_weight_at_its_length_or_within_it_as_a_rope(bool rope)
    {
        GameObject hook = Box("Hook", new Vector2(0f, 2f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Static);
        GameObject weight = Box("Weight", new Vector2(0f, 0f), new Vector2(0.4f, 0.4f));
        DistanceJoint2D joint = weight.AddComponent<DistanceJoint2D>();
        // No length is set, so the joint takes the 2 m that lie between the two bodies.
        joint.connectedBody = hook.GetComponent<Rigidbody2D>();
        joint.maxDistanceOnly = rope;
        Rigidbody2D body = weight.GetComponent<Rigidbody2D>()!;

        // Thrown up and sideways: a rod keeps it on its circle, a rope lets it come closer.
        body.Velocity = new Vector2(1f, 4f);
        // At 4 m/s upward, less the pull of gravity, a free weight rises about 0.6 m in this time,
        // which leaves the rope clearly slack.
        _world.Seconds(0.2);
        float length = Vector2.Distance(joint.WorldAnchor, joint.WorldConnectedAnchor);
        if (rope)
        {
            Assert.True(length < 1.8f, $"length {length}");
        }
        else
        {
            Assert.Equal(2f, length, 1);
        }

        _world.Seconds(2);
        // Once the weight has dropped back, both kinds must stop it at 2 m, with 0.05 m of stretch
        // allowed.
        Assert.True(Vector2.Distance(joint.WorldAnchor, joint.WorldConnectedAnchor) < 2.05f);
    }

    [Fact]
    public void A_joint_waits_for_its_connected_body_and_lets_go_when_that_body_is_destroyed()
    {
        GameObject weight = Box("Weight", new Vector2(0f, 0f), new Vector2(0.4f, 0.4f));
        // Created inactive, so its body is not yet there for the joint to tie to.
        GameObject hook = _world.Create("Hook", active: false);
        hook.Transform.Position = new Vector2(0f, 1f);
        hook.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        HingeJoint2D hinge = weight.AddComponent<HingeJoint2D>();
        hinge.connectedBody = hook.GetComponent<Rigidbody2D>();
        hinge.anchor = new Vector2(0f, 1f);

        _world.Frames(3);
        Assert.False(hinge.IsConnected);

        // The untied weight has been falling for three frames. Putting it back at rest brings its
        // anchor to (0, 1) again, just where the hook is.
        weight.Transform.Position = Vector2.Zero;
        weight.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        hook.SetActive(true);
        _world.Seconds(1);
        Assert.True(hinge.IsConnected);
        // A free fall of one second would have taken it almost 5 m down.
        Assert.Equal(0f, weight.Transform.Position.Y, 1);

        _world.Scene.Destroy(hook);
        _world.Seconds(0.5);
        Assert.False(hinge.IsConnected);
        Assert.True(weight.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Disabling_a_joint_frees_its_body_and_enabling_it_ties_it_again_where_it_is()
    {
        GameObject bar = Box("Bar", new Vector2(1f, 0f), new Vector2(2f, 0.2f));
        HingeJoint2D hinge = bar.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-1f, 0f);
        // The joint has to be in the world before switching it off can take it out.
        _world.Frames(2);

        hinge.Enabled = false;
        _world.Seconds(0.5);
        Assert.False(hinge.IsConnected);
        float fallen = bar.Transform.Position.Y;
        Assert.True(fallen < -0.8f);

        hinge.Enabled = true;
        _world.Seconds(0.5);
        Assert.True(hinge.IsConnected);
        Assert.True(bar.Transform.Position.Y < fallen);
        // A free bar would keep its speed of about 5 m/s and drop some 3.7 m further in this half
        // second, so 2.5 m tells a held bar from a falling one.
        Assert.True(bar.Transform.Position.Y > fallen - 2.5f, "held near where it was tied");
    }

    [Fact]
    public void A_hinged_body_destroyed_with_its_parent_takes_its_joint_out_once()
    {
        // The seesaw's plank under its stand, as a scene unload destroys it.
        GameObject stand = _world.Create("Stand");
        GameObject plank = Box("Plank", Vector2.Zero, new Vector2(4f, 0.3f), parent: stand);
        HingeJoint2D hinge = plank.AddComponent<HingeJoint2D>();
        hinge.useLimits = true;
        hinge.lowerAngle = -20f;
        hinge.upperAngle = 20f;
        _world.Seconds(2);
        Assert.True(hinge.IsConnected);

        // Plank and joint go in one pass with the stand, so the joint's removal can be prompted
        // from both sides; the frames after it run the world without them.
        _world.Scene.Destroy(stand);
        _world.Frames(2);
        Assert.False(hinge.IsConnected);
    }
}
