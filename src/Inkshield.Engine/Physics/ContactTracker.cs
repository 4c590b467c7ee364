using Inkshield.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Inkshield.Engine.Physics;

/// <summary>
/// Turns the world's touching contacts after a step into per-collider-pair callbacks: enter on the
/// first step a pair touches, stay on every later step while it still does.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    // Sized for a busy level up front, so contacts piling up do not grow the sets mid-play.
    private const int InitialCapacity = 512;

    private readonly List<Pair> _pairs = new(InitialCapacity);
    private readonly Collision _collision = new();
    private HashSet<long> _previous = new(InitialCapacity);
    private HashSet<long> _current = new(InitialCapacity);

    // Where each pair of this step sits in _pairs, so the fixture pairs of two colliders add up.
    private readonly Dictionary<long, int> _pairIndex = new(InitialCapacity);

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>Reads the touching contacts of the step just taken; nothing is called yet.</summary>
    public void Collect(ContactListHead head)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled)
            {
                continue;
            }

            var a = (Collider2D)c.FixtureA.Tag;
            var b = (Collider2D)c.FixtureB.Tag;
            if (a.GameObject.ContactListeners == 0 && b.GameObject.ContactListeners == 0)
            {
                continue; // nobody on either object is told of contacts: not worth tracking
            }

            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
            }

            long key = ((long)a.Id << 32) | (uint)b.Id;
            float impulse = NormalImpulse(c);
            if (!_current.Add(key))
            {
                // another fixture pair of the same two colliders
                int index = _pairIndex[key];
                _pairs[index] = _pairs[index] with { Impulse = _pairs[index].Impulse + impulse };
                continue;
            }

            _pairIndex[key] = _pairs.Count;
            _pairs.Add(new Pair(a, b, a.isTrigger || b.isTrigger, !_previous.Contains(key), impulse));
        }
    }

    /// <summary>Calls the callbacks of the pairs collected, on both objects, skipping what a callback destroyed or disabled.</summary>
    public void Dispatch()
    {
        foreach (Pair pair in _pairs)
        {
            Deliver(pair.A, pair.B, pair);
            Deliver(pair.B, pair.A, pair);
        }
    }

    private void Deliver(Collider2D self, Collider2D other, Pair pair)
    {
        if (!self.IsRunning || !other.IsRunning)
        {
            return;
        }

        ComponentCallbacks wanted = pair.Trigger ? ComponentCallbacks.Triggers : ComponentCallbacks.Contacts;
        List<Component> components = self.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsRunning || (c.Callbacks & wanted) == 0 || !other.IsRunning)
            {
                continue;
            }

            if (pair.Trigger)
            {
                if (pair.Enter)
                {
                    CallbackGuard.Run(c, nameof(Component.OnTriggerEnter), static (c, other) => c.OnTriggerEnter(other), other);
                }
                else
                {
                    CallbackGuard.Run(c, nameof(Component.OnTriggerStay), static (c, other) => c.OnTriggerStay(other), other);
                }
            }
            else
            {
                _collision.Collider = other;
                _collision.OtherCollider = self;
                _collision.RelativeVelocity = (other.AttachedRigidbody?.Velocity ?? default) - (self.AttachedRigidbody?.Velocity ?? default);
                _collision.Impulse = pair.Impulse;
                if (pair.Enter)
                {
                    CallbackGuard.Run(c, nameof(Component.OnCollisionEnter), static (c, collision) => c.OnCollisionEnter(collision), _collision);
                }
                else
                {
                    CallbackGuard.Run(c, nameof(Component.OnCollisionStay), static (c, collision) => c.OnCollisionStay(collision), _collision);
                }
            }
        }
    }

    private static float NormalImpulse(Contact contact)
    {
        float sum = 0f;
        for (int i = 0; i < contact.Manifold.PointCount; i++)
        {
            sum += contact.Manifold.Points[i].NormalImpulse;
        }

        return sum;
    }

    private readonly record struct Pair(Collider2D A, Collider2D B, bool Trigger, bool Enter, float Impulse);
}
