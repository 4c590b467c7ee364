using System.Numerics;
using Inkshield.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Inkshield.Engine.Physics;

/// <summary>
/// A 2D rigid body. Colliders on this object and on its children (down to the next body) are its
/// shapes. Moving the object's transform from code teleports the body; a body carried by a moving
/// parent follows it.
/// </summary>
[Loadable]
public sealed class Rigidbody2D : Component, IPooled
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _fixedRotation;
    private CollisionDetectionMode2D _collisionDetectionMode;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2? _movePosition;
    private float? _moveRotation;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body is not null)
            {
                Body.BodyType = ToAether(value);
                ApplySweep(Body);
                Scene.Physics.OnMassChanged(this);
            }
        }
    }

    /// <summary>Mass in kilograms; the shapes give the distribution, this the total.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = Math.Max(0.0001f, value);
            if (Body is not null)
            {
                Scene.Physics.OnMassChanged(this);
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null)
            {
                Body.IgnoreGravity = value != 1f;
            }
        }
    }

    public float linearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = Math.Max(0f, value);
            if (Body is not null)
            {
                Body.LinearDamping = _linearDrag;
            }
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            if (Body is not null)
            {
                Body.AngularDamping = _angularDrag;
            }
        }
    }

    public bool fixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>Whether the body is swept between steps (see <see cref="CollisionDetectionMode2D"/>); discrete by default.</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (Body is not null)
            {
                ApplySweep(Body);
            }
        }
    }

    /// <summary>The kinematic flag: true holds the body on its path, false hands it to the simulation.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? _velocity : PhysicsMath.ToNumerics(Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = PhysicsMath.ToAether(value);
                Body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * PhysicsMath.RadToDeg;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value * PhysicsMath.DegToRad;
                Body.Awake = true;
            }
        }
    }

    /// <summary>The body's world position (its object's, between steps).</summary>
    public Vector2 Position => Body is null ? Transform.Position : PhysicsMath.ToNumerics(Body.Position);

    /// <summary>The body's world rotation in degrees.</summary>
    public float Rotation => Body is null ? Transform.Rotation : Body.Rotation * PhysicsMath.RadToDeg;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step, sweeping through
    /// it so that contacts on the way are found (unlike setting the transform, which teleports).
    /// </summary>
    public void MovePosition(Vector2 position) => _movePosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> degrees during the next physics step.</summary>
    public void MoveRotation(float rotation) => _moveRotation = rotation;

    public void AddForce(Vector2 force)
    {
        Body?.ApplyForce(PhysicsMath.ToAether(force));
    }

    public void AddImpulse(Vector2 impulse)
    {
        Body?.ApplyLinearImpulse(PhysicsMath.ToAether(impulse));
    }

    public void AddTorque(float torque)
    {
        Body?.ApplyTorque(torque);
    }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => Body is not null;

    public bool IsAwake => Body is not null && Body.Awake;

    /// <summary>The handle of this body's record in its scene's world (0: none yet).</summary>
    internal int PhysicsHandle;

    private AetherBody? Body => PhysicsHandle == 0 ? null : Scene.Physics.BodyOf(this);

    // Its body and the shapes on its object are built ahead, disabled, and taken up at its first run.
    void IPooled.OnPooled() => Scene.Physics.BuildAhead(this);

    protected internal override void OnEnable() => Scene.Physics.OnRigidbodyChanged(this);

    protected internal override void OnDisable() => Scene.Physics.OnRigidbodyChanged(this);

    internal void ApplySettingsTo(AetherBody body)
    {
        body.BodyType = ToAether(_bodyType);
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _fixedRotation;
        ApplySweep(body);
        body.LinearVelocity = PhysicsMath.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * PhysicsMath.DegToRad;
    }

    /// <summary>Before a world step: gravity scale, and any move asked for since the last step.</summary>
    internal void BeforeStep(AetherBody body, Vector2 gravity, float dt)
    {
        if (_gravityScale != 1f && _gravityScale != 0f && _bodyType == RigidbodyType2D.Dynamic)
        {
            body.ApplyForce(PhysicsMath.ToAether(gravity * (_gravityScale * body.Mass)));
        }

        if (_movePosition is { } target)
        {
            Vector2 current = PhysicsMath.ToNumerics(body.Position);
            body.LinearVelocity = PhysicsMath.ToAether((target - current) / dt);
            body.Awake = true;
        }

        if (_moveRotation is { } degrees)
        {
            body.AngularVelocity = ((degrees * PhysicsMath.DegToRad) - body.Rotation) / dt;
            body.Awake = true;
        }
    }

    /// <summary>After a world step: a finished move stops where it was asked to.</summary>
    internal void AfterStep(AetherBody body)
    {
        if (_movePosition is not null)
        {
            body.LinearVelocity = nkast.Aether.Physics2D.Common.Vector2.Zero;
            _movePosition = null;
        }

        if (_moveRotation is not null)
        {
            body.AngularVelocity = 0f;
            _moveRotation = null;
        }

        _velocity = PhysicsMath.ToNumerics(body.LinearVelocity);
        _angularVelocity = body.AngularVelocity * PhysicsMath.RadToDeg;
    }

    // The physics library sweeps every dynamic body against any static or kinematic one unless the
    // latter opts out, and sweeps bullets against everything. Here only continuous bodies sweep:
    // they are bullets, and bodies that do not move by contacts never ask for a sweep themselves.
    private void ApplySweep(AetherBody body)
    {
        body.IsBullet = _collisionDetectionMode == CollisionDetectionMode2D.Continuous && _bodyType == RigidbodyType2D.Dynamic;
        body.IgnoreCCD = _bodyType != RigidbodyType2D.Dynamic;
    }

    private static AetherBodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
