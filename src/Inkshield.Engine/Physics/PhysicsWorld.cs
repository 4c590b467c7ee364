using System.Numerics;
using Inkshield.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Inkshield.Engine.Physics;

/// <summary>
/// The physics of one scene over Aether.Physics2D. Components tell it what changed; it creates,
/// rebuilds and removes bodies and fixtures only in <see cref="ApplyPendingChanges"/>, steps the world,
/// copies moved bodies back to their transforms, and delivers contact and trigger callbacks after each
/// step to every component of both objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly Scene _scene;
    private readonly World _world;
    // Sized for a busy level, as the contact sets are, so bodies joining in play do not grow them.
    private const int InitialBodies = 64;

    private readonly List<Rigidbody2D> _dirtyBodies = new(InitialBodies);
    private readonly List<Collider2D> _dirtyColliders = new(InitialBodies);
    private readonly List<Rigidbody2D> _bodies = new(InitialBodies);
    private readonly List<Collider2D> _staticColliders = new();
    private readonly List<Collider2D> _childColliders = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly ContactTracker _contacts;
    private readonly MovedProxyPairs _movedPairs;
    private int _preparedBodies;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(PhysicsMath.ToAether(DefaultGravity));
        _world.ContactManager.ContactFilter = ShouldCollide;
        _contacts = new ContactTracker(this);
        _movedPairs = new MovedProxyPairs(_world);
        _queryCallback = CollectQueryHit;
        _rayCallback = OnRayHit;
    }

    public Vector2 Gravity
    {
        get => PhysicsMath.ToNumerics(_world.Gravity);
        set => _world.Gravity = PhysicsMath.ToAether(value);
    }

    /// <summary>Bodies in the physics world, static collider holders included (for tests and the soak checks).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>What the physics library allocated inside this world's steps (see <see cref="LibraryAllocationMeter"/>).</summary>
    public LibraryAllocationMeter LibraryAllocations { get; } = new();

    internal World World => _world;

    internal LayerTable Layers => _scene.Runtime.Layers;

    internal Scene Scene => _scene;

    /// <summary>A fresh, empty world for the next scene; the survivors' bodies move into it.</summary>
    internal PhysicsWorld Recreate()
    {
        var next = new PhysicsWorld(_scene) { Gravity = Gravity };
        foreach (GameObject obj in _scene.AllObjects)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }

            foreach (Component c in obj.ComponentList)
            {
                switch (c)
                {
                    case Rigidbody2D rb:
                        rb.Body = null;
                        next.OnRigidbodyChanged(rb);
                        break;
                    case Collider2D col:
                        col.Fixtures.Clear();
                        col.Body = null;
                        col.OwnerBody = null;
                        col.OwnsStaticBody = false;
                        next.OnColliderChanged(col);
                        break;
                }
            }
        }

        next.ApplyPendingChanges();
        return next;
    }

    internal void OnRigidbodyChanged(Rigidbody2D rb)
    {
        if (!rb.InDirtyList)
        {
            rb.InDirtyList = true;
            _dirtyBodies.Add(rb);
        }
    }

    internal void OnColliderChanged(Collider2D collider)
    {
        if (!collider.InDirtyList)
        {
            collider.InDirtyList = true;
            _dirtyColliders.Add(collider);
        }
    }

    /// <summary>
    /// The first component that hears contacts came onto <paramref name="obj"/>: the trigger pairs its
    /// colliders were spared (see <see cref="ShouldCollide"/>) are wanted now, so its built colliders
    /// are rebuilt and meet what they overlap anew at the next step.
    /// </summary>
    internal void OnContactListenerAdded(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Collider2D { Fixtures.Count: > 0 } collider)
            {
                collider.ShapeChanged = true;
                OnColliderChanged(collider);
            }
        }
    }

    internal void OnMassChanged(Rigidbody2D rb)
    {
        if (rb.Body is not null)
        {
            ApplyMass(rb, rb.Body);
        }
    }

    internal void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Rigidbody2D rb:
                OnRigidbodyChanged(rb);
                break;
            case Collider2D collider:
                OnColliderChanged(collider);
                break;
        }
    }

    /// <summary>A reparented or re-layered object may change which body its colliders belong to.</summary>
    internal void OnHierarchyChanged(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Rigidbody2D rb)
            {
                OnRigidbodyChanged(rb);
            }
        }

        MarkCollidersBelow(obj);
    }

    /// <summary>
    /// Creates the bodies of newly running rigid bodies, removes those of stopped ones, and rebuilds
    /// the fixtures of every changed collider. Never runs inside the world step.
    /// </summary>
    internal void ApplyPendingChanges()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            Rigidbody2D rb = _dirtyBodies[i];
            rb.InDirtyList = false;
            bool wanted = rb.IsRunning && !rb.IsDestroyed;
            if (wanted && rb.Body is null)
            {
                CreateBody(rb);
            }
            else if (!wanted && rb.Body is not null)
            {
                RemoveBody(rb);
            }
            else if (rb.IsDestroyed && rb.PreparedBody is not null)
            {
                DropPreparedBody(rb);
            }
        }

        _dirtyBodies.Clear();

        // Rebuilding may mark more colliders (those whose owner changed); the loop takes them too.
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            Collider2D collider = _dirtyColliders[i];
            collider.InDirtyList = false;
            Rebuild(collider);
        }

        _dirtyColliders.Clear();
    }

    /// <summary>One world step of <paramref name="dt"/> seconds, then the contact and trigger callbacks.</summary>
    internal void Step(float dt)
    {
        PrepareStep();
        BeforeBodies(dt);
        StepLibrary(dt);
        SyncBodies();
        DeliverContacts();
    }

    // The parts of a step, in its order, each on its own so that a measurement can time them apart.

    /// <summary>Applies pending changes and pushes transforms game code moved to their bodies.</summary>
    internal void PrepareStep()
    {
        ApplyPendingChanges();
        PushMovedTransforms();
    }

    /// <summary>Every body's gravity scale and asked-for moves, before the library steps.</summary>
    internal void BeforeBodies(float dt)
    {
        Vector2 gravity = Gravity;
        foreach (Rigidbody2D rb in _bodies)
        {
            rb.AwakeBeforeStep = rb.Body!.Awake;
            rb.BeforeStep(rb.Body!, gravity, dt);
        }
    }

    /// <summary>The library's own step, with its search for the pairs of moved bodies.</summary>
    internal void StepLibrary(float dt)
    {
        LibraryAllocations.Open();
        _movedPairs.FindPairs();
        _world.Step(dt);
        LibraryAllocations.Close();
    }

    /// <summary>Copies the bodies that moved back to their transforms.</summary>
    internal void SyncBodies()
    {
        foreach (Rigidbody2D rb in _bodies)
        {
            Body body = rb.Body!;
            rb.AfterStep(body);

            // A body asleep through the whole step did not move; its transform already holds its pose.
            if (body.BodyType != BodyType.Static && (body.Awake || rb.AwakeBeforeStep))
            {
                rb.Transform.SetWorldPoseFromPhysics(PhysicsMath.ToNumerics(body.Position), body.Rotation * PhysicsMath.RadToDeg);
            }

            rb.SyncedStamp = Transform.CurrentStamp;
        }
    }

    /// <summary>The contact and trigger callbacks of the step just taken.</summary>
    internal void DeliverContacts()
    {
        _contacts.Collect(_world.ContactList);
        _contacts.Dispatch();
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        var ca = (Collider2D)a.Tag;
        var cb = (Collider2D)b.Tag;

        // A trigger pair pushes nothing: its callbacks are all it is for. When no component on either
        // object hears contacts, the pair is not made at all, so the world does not test the overlap
        // of every splash zone against every drop beside it each step. OnContactListenerAdded brings
        // such pairs back when a listener comes.
        if ((ca.isTrigger || cb.isTrigger) && ca.GameObject.ContactListeners == 0 && cb.GameObject.ContactListeners == 0)
        {
            return false;
        }

        return Layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    /// <summary>
    /// Builds, for an instance parked in the scene's reserve, the bodies and fixtures its first
    /// activation would build, disabled in the world: out of the broad phase, the solver and every
    /// query, as if absent. Colliders on a body's own object are built; others wait for activation.
    /// </summary>
    internal void PrepareReserved(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Rigidbody2D { PreparedBody: null, Body: null, Enabled: true } rb)
            {
                PrepareBody(rb);
                break;
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            PrepareReserved(child.GameObject);
        }
    }

    private void PrepareBody(Rigidbody2D rb)
    {
        Body body = _world.CreateBody(PhysicsMath.ToAether(rb.Transform.Position), rb.Transform.Rotation * PhysicsMath.DegToRad, BodyType.Dynamic);
        body.Enabled = false;
        body.Tag = rb;
        rb.ApplySettingsTo(body);
        foreach (Component c in rb.GameObject.ComponentList)
        {
            if (c is not Collider2D { Body: null, Enabled: true } collider)
            {
                continue;
            }

            Matrix3x2 toBody = ToBodySpace(collider, rb);
            _shapeScratch.Clear();
            collider.BuildShapes(toBody, _shapeScratch);
            AttachBuiltShapes(collider, body, toBody);
            collider.Body = body;
            collider.OwnerBody = rb;
            collider.BuiltAhead = true;
        }

        ApplyMass(rb, body);
        rb.PreparedBody = body;

        // Taking the body up in play must not grow the lists it joins.
        _preparedBodies++;
        _bodies.EnsureCapacity(_bodies.Count + _preparedBodies);
        _dirtyBodies.EnsureCapacity(_dirtyBodies.Count + _preparedBodies);
        _dirtyColliders.EnsureCapacity(_dirtyColliders.Count + (2 * _preparedBodies));
    }

    private void DropPreparedBody(Rigidbody2D rb)
    {
        Body body = rb.PreparedBody!;
        rb.PreparedBody = null;
        _preparedBodies--;
        foreach (Fixture f in body.FixtureList)
        {
            var collider = (Collider2D)f.Tag;
            collider.Fixtures.Clear();
            collider.Body = null;
            collider.OwnerBody = null;
            collider.BuiltAhead = false;
        }

        _world.Remove(body);
    }

    private void CreateBody(Rigidbody2D rb)
    {
        if (rb.PreparedBody is not null)
        {
            TakeUpPreparedBody(rb);
            return;
        }

        Body body = _world.CreateBody(PhysicsMath.ToAether(rb.Transform.Position), rb.Transform.Rotation * PhysicsMath.DegToRad, BodyType.Dynamic);
        body.Tag = rb;
        rb.ApplySettingsTo(body);
        rb.Body = body;
        rb.SyncedStamp = Transform.CurrentStamp;
        _bodies.Add(rb);
        MarkCollidersBelow(rb.GameObject);
    }

    // A new body's fixtures make the library search for their pairs as its next step begins; an
    // enabled one's proxies are searched by the pair search that runs for teleports, at the same point.
    private void TakeUpPreparedBody(Rigidbody2D rb)
    {
        Body body = rb.PreparedBody!;
        rb.PreparedBody = null;
        _preparedBodies--;
        AetherVector2 position = PhysicsMath.ToAether(rb.Transform.Position);
        body.SetTransformIgnoreContacts(ref position, rb.Transform.Rotation * PhysicsMath.DegToRad);
        rb.ApplySettingsTo(body);
        ApplyMass(rb, body);
        body.Enabled = true;
        body.Awake = true;
        _movedPairs.MarkMoved();
        rb.Body = body;
        rb.SyncedStamp = Transform.CurrentStamp;
        _bodies.Add(rb);
        MarkCollidersBelow(rb.GameObject);
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        Body body = rb.Body!;
        foreach (Fixture f in body.FixtureList)
        {
            var collider = (Collider2D)f.Tag;
            collider.Fixtures.Clear();
            collider.Body = null;
            collider.OwnerBody = null;
            OnColliderChanged(collider);
        }

        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
        MarkCollidersBelow(rb.GameObject);
    }

    private void MarkCollidersBelow(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Collider2D collider)
            {
                OnColliderChanged(collider);
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            MarkCollidersBelow(child.GameObject);
        }
    }

    private void Rebuild(Collider2D collider)
    {
        bool wanted = collider.IsRunning && !collider.IsDestroyed;

        // Set up while its instance was bound; the fixtures built ahead wait for its activation.
        if (!wanted && collider.BuiltAhead && !collider.IsDestroyed && collider.GameObject.Parked)
        {
            return;
        }

        Rigidbody2D? owner = wanted ? FindOwner(collider) : null;

        bool sameBody = wanted && collider.Body is not null && ReferenceEquals(owner, collider.OwnerBody) && (owner is not null || collider.OwnsStaticBody);
        bool builtAhead = collider.BuiltAhead;
        collider.BuiltAhead = false;
        if (sameBody && collider.Fixtures.Count > 0)
        {
            Matrix3x2 toBodyNow = ToBodySpace(collider, owner);

            // Fixtures built ahead on their body's own object were built where the instance was
            // parked: the pose cancels out of the body's space, up to rounding, which is no change.
            if (builtAhead && !collider.ShapeChanged && NearlyEqual(toBodyNow, collider.BuiltToBody))
            {
                collider.BuiltStamp = Transform.CurrentStamp;
                return;
            }

            // Reparented with its pose kept, or moved and back: the fixtures it has are still right,
            // and keeping them keeps their contacts (a rebuild would make both anew, and allocate).
            if (!collider.ShapeChanged && toBodyNow == collider.BuiltToBody)
            {
                collider.BuiltStamp = Transform.CurrentStamp;
                return;
            }

            _shapeScratch.Clear();
            if (collider.TryBuildAppended(toBodyNow, _shapeScratch))
            {
                AttachBuiltShapes(collider, collider.Body!, toBodyNow);
                if (owner is not null)
                {
                    ApplyMass(owner, owner.Body!);
                }

                return;
            }
        }

        Detach(collider);
        if (!wanted)
        {
            return;
        }

        Body body;
        if (owner is not null)
        {
            body = owner.Body!;
        }
        else
        {
            body = _world.CreateBody(PhysicsMath.ToAether(collider.Transform.Position), collider.Transform.Rotation * PhysicsMath.DegToRad, BodyType.Static);

            // Only continuous bodies are swept against the still world (see Rigidbody2D).
            body.IgnoreCCD = true;
            body.Tag = collider;
            collider.OwnsStaticBody = true;
            _staticColliders.Add(collider);
        }

        collider.Body = body;
        collider.OwnerBody = owner;
        Matrix3x2 toBody = ToBodySpace(collider, owner);
        _shapeScratch.Clear();
        collider.BuildShapes(toBody, _shapeScratch);
        AttachBuiltShapes(collider, body, toBody);
        if (owner is not null && !ReferenceEquals(owner.GameObject, collider.GameObject))
        {
            _childColliders.Add(collider);
        }

        if (owner is not null)
        {
            ApplyMass(owner, body);
        }
    }

    /// <summary>Puts the shapes built into the scratch list on <paramref name="body"/> as the collider's fixtures, noting the pose they were built for.</summary>
    private void AttachBuiltShapes(Collider2D collider, Body body, Matrix3x2 toBody)
    {
        foreach (Shape shape in _shapeScratch)
        {
            Fixture f = body.CreateFixture(shape);
            f.Tag = collider;
            f.IsSensor = collider.isTrigger;
            f.Friction = collider.friction;
            f.Restitution = collider.bounciness;
            collider.Fixtures.Add(f);
        }

        body.Awake = true;
        collider.OnBuilt();
        collider.BuiltStamp = Transform.CurrentStamp;
        collider.BuiltToBody = toBody;
        collider.ShapeChanged = false;
    }

    private void Detach(Collider2D collider)
    {
        if (collider.Body is not null)
        {
            if (collider.OwnsStaticBody)
            {
                _world.Remove(collider.Body);
                _staticColliders.Remove(collider);
            }
            else
            {
                foreach (Fixture f in collider.Fixtures)
                {
                    collider.Body.Remove(f);
                }

                if (collider.OwnerBody is { Body: { } ownerBody })
                {
                    ApplyMass(collider.OwnerBody, ownerBody);
                }
            }
        }

        _childColliders.Remove(collider);
        collider.Fixtures.Clear();
        collider.Body = null;
        collider.OwnerBody = null;
        collider.OwnsStaticBody = false;
    }

    private static Rigidbody2D? FindOwner(Collider2D collider)
    {
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.ComponentList)
            {
                if (c is Rigidbody2D { Body: not null, IsDestroyed: false } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>From the collider object's local space to its body's space (the body has no scale).</summary>
    private static Matrix3x2 ToBodySpace(Collider2D collider, Rigidbody2D? owner)
    {
        Transform bodyTransform = owner?.Transform ?? collider.Transform;
        Matrix3x2 pose = PhysicsMath.Pose(bodyTransform.Position, bodyTransform.Rotation);
        Matrix3x2.Invert(pose, out Matrix3x2 inverse);
        return collider.Transform.LocalToWorld * inverse;
    }

    private static bool NearlyEqual(Matrix3x2 a, Matrix3x2 b)
    {
        const float Tolerance = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) <= Tolerance && MathF.Abs(a.M12 - b.M12) <= Tolerance
            && MathF.Abs(a.M21 - b.M21) <= Tolerance && MathF.Abs(a.M22 - b.M22) <= Tolerance
            && MathF.Abs(a.M31 - b.M31) <= Tolerance && MathF.Abs(a.M32 - b.M32) <= Tolerance;
    }

    private static void ApplyMass(Rigidbody2D rb, Body body)
    {
        if (body.BodyType != BodyType.Dynamic || body.FixtureList.Count == 0)
        {
            return;
        }

        body.ResetMassData();
        float computed = body.Mass;
        if (computed <= 0f)
        {
            return;
        }

        float factor = rb.mass / computed;
        float inertia = body.Inertia;
        body.Mass = rb.mass;
        if (!rb.fixedRotation)
        {
            body.Inertia = inertia * factor;
        }
    }

    /// <summary>Teleports bodies whose transforms game code moved, and refits shapes of moved child colliders.</summary>
    private void PushMovedTransforms()
    {
        foreach (Rigidbody2D rb in _bodies)
        {
            if (rb.Transform.ChangedSince(rb.SyncedStamp))
            {
                Body body = rb.Body!;
                _movedPairs.Teleport(body, rb.Transform.Position, rb.Transform.Rotation);
                body.Awake = true;
                rb.SyncedStamp = Transform.CurrentStamp;
            }
        }

        foreach (Collider2D collider in _staticColliders)
        {
            if (collider.Transform.ChangedSince(collider.BuiltStamp))
            {
                _movedPairs.Teleport(collider.Body!, collider.Transform.Position, collider.Transform.Rotation);
                collider.BuiltStamp = Transform.CurrentStamp;
            }
        }

        bool refit = false;
        foreach (Collider2D collider in _childColliders)
        {
            if (ChildMovedRelativeToBody(collider))
            {
                OnColliderChanged(collider);
                refit = true;
            }
        }

        if (refit)
        {
            ApplyPendingChanges();
        }
    }

    private static bool ChildMovedRelativeToBody(Collider2D collider)
    {
        Transform stop = collider.OwnerBody!.Transform;
        for (Transform? t = collider.Transform; t is not null && t != stop; t = t.Parent)
        {
            if (t.ChangeStamp > collider.BuiltStamp)
            {
                return true;
            }
        }

        return false;
    }
}
