/*
 * Checks which contact and trigger callbacks components receive, how often, and what happens when
 * objects are destroyed, created or switched off around them. Ground and Ball build the actors,
 * and a ContactLog added to an actor writes each callback down under the other object's tag. A
 * test then advances the world and counts entries, so tags must tell the actors in a test apart.
 * The world makes 50 steps a second, and stay counts are compared with that number less some
 * slack.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Tests.Support;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Inkshield.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Journals contact and trigger callbacks as "Kind:other-tag" per physics step.</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Entries = new();
        /// <summary>
        /// Runs inside the physics dispatch, after the entry has been stored, so a handler that
        /// destroys objects still finds its own entry in the list.
        /// </summary>
        public Action<string>? OnEntry;

        protected internal override void OnCollisionEnter(Collision collision) => Add("enter:" + collision.Tag);

        protected internal override void OnCollisionStay(Collision collision) => Add("stay:" + collision.Tag);

        protected internal override void OnTriggerEnter(Collider2D other) => Add("trigger-enter:" + other.Tag);

        protected internal override void OnTriggerStay(Collider2D other) => Add("trigger-stay:" + other.Tag);

        private void Add(string entry)
        {
            Entries.Add(entry);
            OnEntry?.Invoke(entry);
        }

        public int Count(string entry) => Entries.Count(e => e == entry);
    }

    /// <summary>
    /// The top of the ground is at -1 + 0.5 = -0.5, so a ball with the default radius of 0.25 rests
    /// at y = -0.25. It has no Rigidbody2D and stays put.
    /// </summary>
    private GameObject Ground()
    {
        GameObject ground = _world.Create("Ground");
        ground.Tag = "ground";
        ground.Transform.Position = new Vector2(0f, -1f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(20f, 1f);
        return ground;
    }

    /// <summary>
    /// The tag doubles as the object's name, so Find can look a ball up by it. Gravity is left on,
    /// and a test that needs a still ball must set gravityScale to 0 itself.
    /// </summary>
    private GameObject Ball(string tag, Vector2 at, RigidbodyType2D type = RigidbodyType2D.Dynamic, bool trigger = false, float radius = 0.25f)
    {
        GameObject ball = _world.Create(tag);
        ball.Tag = tag;
        ball.Transform.Position = at;
        ball.AddComponent<Rigidbody2D>().bodyType = type;
        CircleCollider2D circle = ball.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        circle.isTrigger = trigger;
        return ball;
    }

    [Fact]
    public void Solid_contact_begins_once_and_stays_every_step_on_both_objects()
    {
        ContactLog groundLog = Ground().AddComponent<ContactLog>();
        ContactLog ballLog = Ball("ball", new Vector2(0f, 0.5f)).AddComponent<ContactLog>();

        _world.Seconds(2);

        Assert.Equal(1, ballLog.Count("enter:ground"));
        Assert.Equal(1, groundLog.Count("enter:ball"));
        // Index 1 means exactly one entry, the enter, came before the first stay. IndexOf gives -1
        // if there was none, which fails as well.
        int firstStay = ballLog.Entries.IndexOf("stay:ground");
        Assert.True(firstStay == 1, "stay follows enter from the next step on");
        // The ball falls 0.75 m in about 0.4 s, which leaves some 80 of the 100 steps at rest, so
        // 50 is a cautious bound.
        Assert.True(ballLog.Count("stay:ground") > 50);
        Assert.Equal(ballLog.Count("stay:ground"), groundLog.Count("stay:ball"));
    }

    [Fact]
    public void Trigger_enters_once_and_stays_while_inside()
    {
        GameObject zone = _world.Create("Zone");
        zone.Tag = "water";
        BoxCollider2D box = zone.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4f, 4f);
        box.isTrigger = true;
        ContactLog zoneLog = zone.AddComponent<ContactLog>();

        // The ball starts inside the zone, which reaches 2 m each way, and without gravity it
        // stays there.
        GameObject ball = Ball("Player", new Vector2(0f, 1f));
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        ContactLog ballLog = ball.AddComponent<ContactLog>();

        _world.Seconds(1);
        Assert.Equal(1, ballLog.Count("trigger-enter:water"));
        Assert.Equal(1, zoneLog.Count("trigger-enter:Player"));
        // One second is 50 steps and the first brings the enter, so 45 leaves a few steps of
        // slack.
        Assert.True(ballLog.Count("trigger-stay:water") >= 45);
        // Trigger entries begin with "trigger", so this prefix matches solid contacts only: a
        // trigger must not be reported as a collision.
        Assert.DoesNotContain(ballLog.Entries, e => e.StartsWith("enter", StringComparison.Ordinal));

        // Leaving and coming back enters again.
        ball.Transform.Position = new Vector2(10f, 10f);
        _world.Seconds(0.2);
        // Counted while the ball is outside, so a higher count afterwards can come only from the
        // second visit.
        int stays = ballLog.Count("trigger-stay:water");
        ball.Transform.Position = new Vector2(0f, 0f);
        _world.Seconds(0.2);
        Assert.Equal(2, ballLog.Count("trigger-enter:water"));
        Assert.True(ballLog.Count("trigger-stay:water") > stays);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Static, false)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, false)]
    public void A_contact_or_trigger_needs_at_least_one_dynamic_body(RigidbodyType2D holder, RigidbodyType2D bubble, bool meets)
    {
        // A held character, and a bubble trigger that reaches it.
        GameObject character = Ball("Player", Vector2.Zero, holder);
        // Without gravity even a dynamic character waits at the origin for the bubble.
        character.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        ContactLog characterLog = character.AddComponent<ContactLog>();
        GameObject bubbleObj = Ball("bouble", new Vector2(0f, 1.5f), bubble, trigger: true, radius: 0.5f);
        Rigidbody2D bubbleBody = bubbleObj.GetComponent<Rigidbody2D>()!;
        bubbleBody.gravityScale = 0f;
        // The radii add up to 0.75, so a bubble coming down from 1.5 at 2 m/s arrives after about
        // 0.4 s, well within the 1.5 s simulated.
        bubbleBody.Velocity = new Vector2(0f, -2f);
        // A static body isn't moved by its velocity, so it is placed on the character. The pair
        // then really overlaps, and a missing callback is due to the body types.
        if (bubble == RigidbodyType2D.Static)
        {
            bubbleObj.Transform.Position = Vector2.Zero;
        }

        _world.Seconds(1.5);

        Assert.Equal(meets ? 1 : 0, characterLog.Count("trigger-enter:bouble"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_pair_nobody_hears_is_left_out_until_a_listener_comes(bool pupIsTrigger)
    {
        // Still drops, each with a splash zone that overlaps its neighbours' drops and zones.
        for (int i = 0; i < 4; i++)
        {
            GameObject drop = Ball("water", new Vector2(i * 0.4f, 0f), radius: 0.15f);
            drop.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
            CircleCollider2D zone = drop.AddComponent<CircleCollider2D>();
            zone.radius = 0.3f;
            zone.isTrigger = true;
        }

        // Above the first two drops: inside their zones, clear of the drops themselves.
        GameObject pup = Ball("Player", new Vector2(0.2f, 0.32f), RigidbodyType2D.Kinematic, trigger: pupIsTrigger, radius: 0.1f);
        _world.Seconds(0.5);
        // The splash zones do overlap, so a count of zero shows that the pairs were kept out of
        // the world's contact list and not merely left unreported.
        Assert.Equal(0, TriggerPairsInWorld());

        // A listener coming onto an object already in the world hears what it overlaps from the next step on.
        ContactLog log = pup.AddComponent<ContactLog>();
        _world.Frames(2);
        // The pup is about 0.377 m from each of the first two drops: within zone reach (0.3 + 0.1)
        // but clear of the drops (0.15 + 0.1). The third drop is about 0.68 m away, so two enters
        // are expected.
        Assert.Equal(2, log.Count("trigger-enter:water"));
        _world.Seconds(0.5);
        Assert.Equal(2, log.Count("trigger-enter:water"));
        // Two pairs over 25 steps make about 50 stays, and 40 leaves slack.
        Assert.True(log.Count("trigger-stay:water") >= 40);
    }

    /// <summary>
    /// Aether lists a contact once the bounding boxes overlap, even before the shapes touch, so
    /// this also counts trigger pairs that would never have led to a callback. A pair of two
    /// sensors counts once.
    /// </summary>
    private int TriggerPairsInWorld()
    {
        int pairs = 0;
        foreach (Contact c in _world.Scene.Physics.World.ContactList)
        {
            pairs += c.FixtureA.IsSensor || c.FixtureB.IsSensor ? 1 : 0;
        }

        return pairs;
    }

    [Fact]
    public void Contact_callbacks_may_destroy_and_create_objects_mid_dispatch()
    {
        Ground();
        GameObject ball = Ball("ball", new Vector2(0f, 0.5f));
        GameObject other = Ball("other", new Vector2(3f, 0.5f));
        ContactLog log = ball.AddComponent<ContactLog>();
        ContactLog otherLog = other.AddComponent<ContactLog>();
        // No list has -1 entries, so the comparison at the end also fails if the handler never
        // ran.
        int otherEntriesAtDestroy = -1;
        log.OnEntry = entry =>
        {
            if (entry == "enter:ground")
            {
                _world.Scene.Destroy(ball);
                _world.Scene.Destroy(other);
                // Both balls fall from the same height and may land in the same step, so the other
                // one may or may not have been told already. Its count is taken here rather than
                // assumed to be 0; what matters is that it stops growing.
                otherEntriesAtDestroy = otherLog.Entries.Count;
                Ball("spawned", new Vector2(5f, 0.5f));
            }
        };

        _world.Seconds(1);

        // The variable still holds its reference; a destroyed object compares equal to null.
        Assert.True(ball == null);
        Assert.Single(log.Entries);
        Assert.Equal(otherEntriesAtDestroy, otherLog.Entries.Count);
        Assert.Equal(2, _world.Scene.Physics.BodyCount); // the ground holder and the spawned ball
        // Having fallen below its starting height shows that a body created during the dispatch is
        // simulated like any other.
        Assert.True(_world.Scene.Find("spawned")!.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void Deactivated_object_stops_colliding_and_comes_back_when_activated()
    {
        GameObject ground = Ground();
        GameObject ball = Ball("ball", new Vector2(0f, 1f));
        ground.SetActive(false);
        _world.Seconds(1);
        // One second of free fall from y = 1 ends near -3.9, far below the ground's place.
        Assert.True(ball.Transform.Position.Y < -2f, "with the ground gone the ball falls through");

        ball.Transform.Position = new Vector2(0f, 1f);
        // The ball has gained nearly 10 m/s by now. Clearing that makes the second drop start from
        // rest, like the first.
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        ground.SetActive(true);
        _world.Seconds(2);
        // Resting height is the ground's top at -0.5 plus the radius of 0.25.
        Assert.InRange(ball.Transform.Position.Y, -0.3f, -0.2f);
    }
}
