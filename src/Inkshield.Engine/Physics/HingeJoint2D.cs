using Inkshield.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Inkshield.Engine.Physics;

/// <summary>
/// A pin: the two bodies share the anchor point and turn freely about it, within
/// <see cref="lowerAngle"/> to <see cref="upperAngle"/> degrees of the pose they were tied in when
/// <see cref="useLimits"/> is set, and driven at <see cref="motorSpeed"/> when <see cref="useMotor"/> is.
/// </summary>
[Loadable]
public sealed class HingeJoint2D : Joint2D
{
    private bool _useLimits;
    private float _lowerAngle;
    private float _upperAngle;
    private bool _useMotor;
    private float _motorSpeed;
    private float _maxMotorTorque = 10f;

    public bool useLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            MarkChanged();
        }
    }

    /// <summary>Degrees, counter-clockwise, from the angle at which the bodies were tied.</summary>
    public float lowerAngle
    {
        get => _lowerAngle;
        set
        {
            _lowerAngle = value;
            MarkChanged();
        }
    }

    /// <summary>Degrees, counter-clockwise, from the angle at which the bodies were tied.</summary>
    public float upperAngle
    {
        get => _upperAngle;
        set
        {
            _upperAngle = value;
            MarkChanged();
        }
    }

    public bool useMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            MarkChanged();
        }
    }

    /// <summary>Degrees per second, counter-clockwise, of this body relative to the other.</summary>
    public float motorSpeed
    {
        get => _motorSpeed;
        set
        {
            _motorSpeed = value;
            MarkChanged();
        }
    }

    /// <summary>The largest torque the motor applies, in newton-metres.</summary>
    public float maxMotorTorque
    {
        get => _maxMotorTorque;
        set
        {
            _maxMotorTorque = Math.Max(0f, value);
            MarkChanged();
        }
    }

    /// <summary>Degrees this body has turned, counter-clockwise, relative to the other since they were tied; 0 when not tied.</summary>
    public float JointAngle => PhysicsHandle != 0 && Scene.Physics.JointOf(this) is RevoluteJoint hinge ? hinge.JointAngle * PhysicsMath.RadToDeg : 0f;

    internal override AetherJoint Create(AetherBody own, AetherBody other)
    {
        // The library measures the angle of its second body relative to its first: this body goes second.
        var hinge = new RevoluteJoint(other, own, PhysicsMath.ToAether(WorldAnchor), useWorldCoordinates: true)
        {
            CollideConnected = enableCollision,
            LimitEnabled = _useLimits,
            MotorEnabled = _useMotor,
            MotorSpeed = _motorSpeed * PhysicsMath.DegToRad,
            MaxMotorTorque = _maxMotorTorque,
        };
        hinge.SetLimits(Math.Min(_lowerAngle, _upperAngle) * PhysicsMath.DegToRad, Math.Max(_lowerAngle, _upperAngle) * PhysicsMath.DegToRad);
        return hinge;
    }
}
