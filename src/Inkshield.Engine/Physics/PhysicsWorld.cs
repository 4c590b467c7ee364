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
/// <remarks>
/// The world keeps its own records of the rigid bodies and colliders it runs; a component holds only
/// the handle of its record, and reads what it needs of it (its library body, its fixtures, its owner)
/// through the world.
/// </remarks>
public sealed partial class PhysicsWorld
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly Scene _scene;
    private readonly World _world;
    // Sized for a busy level, as the contact sets are, so bodies joining in play do not grow them.
    private const int InitialBodies = 64;

    private readonly RecordTable<Rigidbody2D, BodyRecord> _bodyRecords = new(InitialBodies);
    private readonly RecordTable<Collider2D, ShapeRecord> _shapeRecords = new(2 * InitialBodies);
    private readonly List<BodyRecord> _dirtyBodies = new(InitialBodies);
    private readonly List<ShapeRecord> _dirtyShapes = new(InitialBodies);
    private readonly List<BodyRecord> _bodies = new(InitialBodies);
    private readonly List<ShapeRecord> _staticShapes = new();
    private readonly List<ShapeRecord> _childShapes = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly ContactTracker _contacts;
    private readonly MovedProxyPairs _movedPairs;
    private readonly List<Body> _prepared = new();
    private bool _preparedNeedRoom;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(PhysicsMath.ToAether(DefaultGravity));
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.PreSolve = ApplySurfaceSpeed;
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

    /// <summary>The library body <paramref name="rb"/> runs as, or null while it does not run.</summary>
    internal Body? BodyOf(Rigidbody2D rb) => FindRecord(rb)?.Body;

    /// <summary>The rigid body <paramref name="collider"/> moves with, or null for a static or unbuilt one.</summary>
    internal Rigidbody2D? OwnerOf(Collider2D collider) => FindRecord(collider)?.Owner;

    /// <summary>The fixtures built for <paramref name="collider"/>, none while it is not built.</summary>
    internal IReadOnlyList<Fixture> FixturesOf(Collider2D collider) => FindRecord(collider)?.Fixtures ?? (IReadOnlyList<Fixture>)[];

    /// <summary>Friction and bounciness changed: the built fixtures take them at once.</summary>
    internal void OnMaterialChanged(Collider2D collider)
    {
        if (FindRecord(collider) is not { } record)
        {
            return;
        }

        foreach (Fixture f in record.Fixtures)
        {
            f.Friction = collider.friction;
            f.Restitution = collider.bounciness;
        }
    }

    /// <summary>True when a world point lies inside one of <paramref name="collider"/>'s fixtures.</summary>
    internal bool Contains(Collider2D collider, Vector2 worldPoint)
    {
        if (FindRecord(collider) is not { } record)
        {
            return false;
        }

        var p = PhysicsMath.ToAether(worldPoint);
        foreach (Fixture f in record.Fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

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
                        rb.PhysicsHandle = 0;
                        next.OnRigidbodyChanged(rb);
                        break;
                    case Joint2D joint when joint.IsRunning:
                        joint.PhysicsHandle = 0;
                        next.OnJointEnabled(joint);
                        break;
                    case Collider2D col:
                        col.PhysicsHandle = 0;
                        next.OnColliderChanged(col);
                        break;
                }
            }
        }

        next.ApplyPendingChanges();
        return next;
    }

    internal void OnRigidbodyChanged(Rigidbody2D rb) => Queue(Track(rb));

    internal void OnColliderChanged(Collider2D collider) => Queue(Track(collider));

    /// <summary>One of the shape's own values changed: its fixtures are rebuilt even where its pose is the same.</summary>
    internal void OnShapeChanged(Collider2D collider)
    {
        ShapeRecord record = Track(collider);
        record.ShapeChanged = true;
        Queue(record);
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
            if (c is Collider2D collider && FindRecord(collider) is { Fixtures.Count: > 0 } record)
            {
                record.ShapeChanged = true;
                Queue(record);
            }
        }
    }

    internal void OnMassChanged(Rigidbody2D rb)
    {
        if (FindRecord(rb)?.Body is { } body)
        {
            ApplyMass(rb, body);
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
            case Joint2D { PhysicsHandle: not 0 } joint:
                OnJointChanged(joint);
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
        if (_dirtyBodies.Count == 0 && _dirtyShapes.Count == 0 && _dirtyJoints.Count == 0)
        {
            if (_preparedNeedRoom)
            {
                MakeRoomForPreparedProxies();
            }

            return;
        }

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            BodyRecord record = _dirtyBodies[i];
            record.Queued = false;
            Rigidbody2D rb = record.Rigidbody;
            bool wanted = rb.IsRunning && !rb.IsDestroyed;
            if (wanted && record.Body is null)
            {
                CreateBody(record);
            }
            else if (!wanted && record.Body is not null)
            {
                RemoveBody(record);
            }
            else if (rb.IsDestroyed && record.Prepared is not null)
            {
                DropPreparedBody(record);
            }

            if (rb.IsDestroyed && record.Body is null && record.Prepared is null)
            {
                Untrack(rb);
            }
        }

        _dirtyBodies.Clear();

        // Rebuilding may mark more colliders (those whose owner changed); the loop takes them too.
        for (int i = 0; i < _dirtyShapes.Count; i++)
        {
            ShapeRecord record = _dirtyShapes[i];
            record.Queued = false;
            Collider2D collider = record.Collider;
            Rebuild(record);
            if (collider.IsDestroyed && record.Body is null)
            {
                Untrack(collider);
            }
        }

        _dirtyShapes.Clear();
        ApplyJointChanges();
        if (_preparedNeedRoom)
        {
            MakeRoomForPreparedProxies();
        }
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
        foreach (BodyRecord record in _bodies)
        {
            Body body = record.Body!;
            record.AwakeBeforeStep = body.Awake;
            record.Rigidbody.BeforeStep(body, gravity, dt);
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
        foreach (BodyRecord record in _bodies)
        {
            Body body = record.Body!;
            Rigidbody2D rb = record.Rigidbody;
            rb.AfterStep(body);

            // A body asleep through the whole step did not move; its transform already holds its pose.
            if (body.BodyType != BodyType.Static && (body.Awake || record.AwakeBeforeStep))
            {
                rb.Transform.SetWorldPoseFromPhysics(PhysicsMath.ToNumerics(body.Position), body.Rotation * PhysicsMath.RadToDeg);
            }

            record.SyncedStamp = Transform.CurrentStamp;
        }
    }

    /// <summary>The contact and trigger callbacks of the step just taken.</summary>
    internal void DeliverContacts()
    {
        _contacts.Collect(_world.ContactList);
        _contacts.Dispatch();
    }

    private BodyRecord? FindRecord(Rigidbody2D rb) => _bodyRecords.Find(rb.PhysicsHandle);

    private ShapeRecord? FindRecord(Collider2D collider) => _shapeRecords.Find(collider.PhysicsHandle);

    private BodyRecord Track(Rigidbody2D rb) => _bodyRecords.Track(ref rb.PhysicsHandle, rb);

    private ShapeRecord Track(Collider2D collider) => _shapeRecords.Track(ref collider.PhysicsHandle, collider);

    private void Untrack(Rigidbody2D rb) => _bodyRecords.Untrack(ref rb.PhysicsHandle);

    private void Untrack(Collider2D collider) => _shapeRecords.Untrack(ref collider.PhysicsHandle);

    private void Queue(BodyRecord record)
    {
        if (!record.Queued)
        {
            record.Queued = true;
            _dirtyBodies.Add(record);
        }
    }

    private void Queue(ShapeRecord record)
    {
        if (!record.Queued)
        {
            record.Queued = true;
            _dirtyShapes.Add(record);
        }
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
    /// Builds, for a pooled instance, the body its first run would build and the fixtures of the
    /// colliders on its object, disabled in the world: out of the broad phase, the solver and every
    /// query, as if absent. Colliders below its object wait for its run. Only the first enabled rigid
    /// body of an object is built ahead, as only it would own the object's colliders.
    /// </summary>
    internal void BuildAhead(Rigidbody2D rb)
    {
        BodyRecord record = Track(rb);
        if (!rb.Enabled || record.Body is not null || record.Prepared is not null || FirstEnabledBody(rb.GameObject) != rb)
        {
            return;
        }

        PrepareBody(rb);
    }

    /// <summary>Makes the record of a pooled instance's collider now, so that letting the instance in makes none.</summary>
    internal void RecordAhead(Collider2D collider) => Track(collider);

    private static Rigidbody2D? FirstEnabledBody(GameObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Rigidbody2D { Enabled: true } rb)
            {
                return rb;
            }
        }

        return null;
    }

    private void PrepareBody(Rigidbody2D rb)
    {
        BodyRecord record = Track(rb);
        Body body = _world.CreateBody(PhysicsMath.ToAether(rb.Transform.Position), rb.Transform.Rotation * PhysicsMath.DegToRad, BodyType.Dynamic);
        body.Enabled = false;
        body.Tag = rb;
        rb.ApplySettingsTo(body);
        foreach (Component c in rb.GameObject.ComponentList)
        {
            if (c is not Collider2D { Enabled: true } collider || FindRecord(collider)?.Body is not null)
            {
                continue;
            }

            ShapeRecord shape = Track(collider);
            Matrix3x2 toBody = ToBodySpace(collider, rb);
            _shapeScratch.Clear();
            collider.BuildShapes(toBody, _shapeScratch);
            AttachBuiltShapes(shape, body, toBody);
            shape.Body = body;
            shape.Owner = rb;
            shape.BuiltAhead = true;
        }

        ApplyMass(rb, body);
        record.Prepared = body;

        // Taking the body up in play must not grow the lists it joins.
        _prepared.Add(body);
        _bodies.EnsureCapacity(_bodies.Count + _prepared.Count);
        _dirtyBodies.EnsureCapacity(_dirtyBodies.Count + _prepared.Count);
        _dirtyShapes.EnsureCapacity(_dirtyShapes.Count + (2 * _prepared.Count));
        _preparedNeedRoom = true;
    }

    // Nor the library's broad phase, which gives a body its proxies as it is enabled and doubles its
    // tree when it runs out of nodes. The waiting bodies may all be let in together, so all are
    // enabled at once, and disabled again: their nodes wait in the tree's free list. Fixtures that
    // come in later take free nodes too, so the room is made again after them. No step runs in
    // between, so the waiting bodies meet nothing.
    private void MakeRoomForPreparedProxies()
    {
        _preparedNeedRoom = false;
        if (_prepared.Count == 0)
        {
            return;
        }

        foreach (Body waiting in _prepared)
        {
            waiting.Enabled = true;
        }

        MakeRoomForQueryHits();
        foreach (Body waiting in _prepared)
        {
            waiting.Enabled = false;
        }
    }

    private void DropPreparedBody(BodyRecord record)
    {
        Body body = record.Prepared!;
        record.Prepared = null;
        _prepared.Remove(body);
        foreach (Fixture f in body.FixtureList)
        {
            ShapeRecord shape = FindRecord((Collider2D)f.Tag)!;
            shape.Unbind();
            shape.BuiltAhead = false;
        }

        _world.Remove(body);
    }

    private void CreateBody(BodyRecord record)
    {
        if (record.Prepared is not null)
        {
            TakeUpPreparedBody(record);
            return;
        }

        Rigidbody2D rb = record.Rigidbody;
        Body body = _world.CreateBody(PhysicsMath.ToAether(rb.Transform.Position), rb.Transform.Rotation * PhysicsMath.DegToRad, BodyType.Dynamic);
        body.Tag = rb;
        rb.ApplySettingsTo(body);
        record.Body = body;
        record.SyncedStamp = Transform.CurrentStamp;
        _bodies.Add(record);
        MarkCollidersBelow(rb.GameObject);
        MarkJointsOf(rb, going: null);
    }

    // A new body's fixtures make the library search for their pairs as its next step begins; an
    // enabled one's proxies are searched by the pair search that runs for teleports, at the same point.
    private void TakeUpPreparedBody(BodyRecord record)
    {
        Rigidbody2D rb = record.Rigidbody;
        Body body = record.Prepared!;
        record.Prepared = null;
        _prepared.Remove(body);
        AetherVector2 position = PhysicsMath.ToAether(rb.Transform.Position);
        body.SetTransformIgnoreContacts(ref position, rb.Transform.Rotation * PhysicsMath.DegToRad);
        rb.ApplySettingsTo(body);
        ApplyMass(rb, body);
        body.Enabled = true;
        body.Awake = true;
        _movedPairs.MarkMoved();
        record.Body = body;
        record.SyncedStamp = Transform.CurrentStamp;
        _bodies.Add(record);
        MarkCollidersBelow(rb.GameObject);
        MarkJointsOf(rb, going: null);
    }

    private void RemoveBody(BodyRecord record)
    {
        Body body = record.Body!;
        foreach (Fixture f in body.FixtureList)
        {
            ShapeRecord shape = FindRecord((Collider2D)f.Tag)!;
            shape.Unbind();
            Queue(shape);
        }

        MarkJointsOf(record.Rigidbody, going: body);
        _world.Remove(body);
        record.Body = null;
        _bodies.Remove(record);
        MarkCollidersBelow(record.Rigidbody.GameObject);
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

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkCollidersBelow(children[i].GameObject);
        }
    }

    private void Rebuild(ShapeRecord record)
    {
        Collider2D collider = record.Collider;
        bool wanted = collider.IsRunning && !collider.IsDestroyed;

        // Built ahead for a pooled instance, on a body not yet taken up: the fixtures wait for its run.
        if (!wanted && record.BuiltAhead && !collider.IsDestroyed && record.Body is { Enabled: false })
        {
            return;
        }

        Rigidbody2D? owner = wanted ? FindOwner(collider) : null;

        bool sameBody = wanted && record.Body is not null && ReferenceEquals(owner, record.Owner) && (owner is not null || record.OwnsStaticBody);
        bool builtAhead = record.BuiltAhead;
        record.BuiltAhead = false;
        if (sameBody && record.Fixtures.Count > 0)
        {
            Matrix3x2 toBodyNow = ToBodySpace(collider, owner);

            // Fixtures built ahead on their body's own object were built where the instance waited
            // in its pool: the pose cancels out of the body's space, up to rounding, which is no change.
            if (builtAhead && !record.ShapeChanged && NearlyEqual(toBodyNow, record.BuiltToBody))
            {
                record.BuiltStamp = Transform.CurrentStamp;
                return;
            }

            // Reparented with its pose kept, or moved and back: the fixtures it has are still right,
            // and keeping them keeps their contacts (a rebuild would make both anew, and allocate).
            // A pose kept through a turned parent comes back only up to rounding.
            if (!record.ShapeChanged && NearlyEqual(toBodyNow, record.BuiltToBody))
            {
                record.BuiltStamp = Transform.CurrentStamp;
                return;
            }

            _shapeScratch.Clear();
            if (collider.TryBuildAppended(toBodyNow, _shapeScratch))
            {
                AttachBuiltShapes(record, record.Body!, toBodyNow);
                if (owner is not null)
                {
                    ApplyMass(owner, BodyOf(owner)!);
                }

                return;
            }
        }

        Detach(record);
        if (!wanted)
        {
            return;
        }

        Body body;
        if (owner is not null)
        {
            body = BodyOf(owner)!;
        }
        else
        {
            body = _world.CreateBody(PhysicsMath.ToAether(collider.Transform.Position), collider.Transform.Rotation * PhysicsMath.DegToRad, BodyType.Static);

            // Only continuous bodies are swept against the still world (see Rigidbody2D).
            body.IgnoreCCD = true;
            body.Tag = collider;
            record.OwnsStaticBody = true;
            _staticShapes.Add(record);
        }

        record.Body = body;
        record.Owner = owner;
        Matrix3x2 toBody = ToBodySpace(collider, owner);
        _shapeScratch.Clear();
        collider.BuildShapes(toBody, _shapeScratch);
        AttachBuiltShapes(record, body, toBody);
        if (owner is not null && !ReferenceEquals(owner.GameObject, collider.GameObject))
        {
            _childShapes.Add(record);
        }

        if (owner is not null)
        {
            ApplyMass(owner, body);
        }
    }

    /// <summary>Puts the shapes built into the scratch list on <paramref name="body"/> as the collider's fixtures, noting the pose they were built for.</summary>
    private void AttachBuiltShapes(ShapeRecord record, Body body, Matrix3x2 toBody)
    {
        Collider2D collider = record.Collider;
        foreach (Shape shape in _shapeScratch)
        {
            Fixture f = body.CreateFixture(shape);
            f.Tag = collider;
            f.IsSensor = collider.isTrigger;
            f.Friction = collider.friction;
            f.Restitution = collider.bounciness;
            record.Fixtures.Add(f);
            BuildProxies(f);
        }

        MakeRoomForQueryHits();
        _preparedNeedRoom |= body.Enabled;
        body.Awake = true;
        collider.OnBuilt();
        record.BuiltStamp = Transform.CurrentStamp;
        record.BuiltToBody = toBody;
        record.BuiltMirrored = toBody.GetDeterminant() < 0f;
        record.ShapeChanged = false;
    }

    private void Detach(ShapeRecord record)
    {
        if (record.Body is not null)
        {
            if (record.OwnsStaticBody)
            {
                _world.Remove(record.Body);
                _staticShapes.Remove(record);
            }
            else
            {
                foreach (Fixture f in record.Fixtures)
                {
                    record.Body.Remove(f);
                }

                if (record.Owner is { } owner && BodyOf(owner) is { } ownerBody)
                {
                    ApplyMass(owner, ownerBody);
                }
            }
        }

        _childShapes.Remove(record);
        record.Unbind();
    }

    private Rigidbody2D? FindOwner(Collider2D collider)
    {
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.ComponentList)
            {
                if (c is Rigidbody2D { IsDestroyed: false } rb && BodyOf(rb) is not null)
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
        foreach (BodyRecord record in _bodies)
        {
            Transform transform = record.Rigidbody.Transform;
            if (transform.ChangedSince(record.SyncedStamp))
            {
                Body body = record.Body!;
                _movedPairs.Teleport(body, transform.Position, transform.Rotation);
                body.Awake = true;
                record.SyncedStamp = Transform.CurrentStamp;
            }
        }

        foreach (ShapeRecord record in _staticShapes)
        {
            Transform transform = record.Collider.Transform;
            if (transform.ChangedSince(record.BuiltStamp))
            {
                _movedPairs.Teleport(record.Body!, transform.Position, transform.Rotation);
                record.BuiltStamp = Transform.CurrentStamp;
            }
        }

        bool refit = false;
        foreach (ShapeRecord record in _childShapes)
        {
            if (ChildMovedRelativeToBody(record))
            {
                Queue(record);
                refit = true;
            }
        }

        if (refit)
        {
            ApplyPendingChanges();
        }
    }

    private static bool ChildMovedRelativeToBody(ShapeRecord record)
    {
        Transform stop = record.Owner!.Transform;
        for (Transform? t = record.Collider.Transform; t is not null && t != stop; t = t.Parent)
        {
            if (t.ChangeStamp > record.BuiltStamp)
            {
                return true;
            }
        }

        return false;
    }
}
