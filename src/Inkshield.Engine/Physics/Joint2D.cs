using System.Numerics;
using Inkshield.Engine.Core;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Inkshield.Engine.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody2D"/> on this object to <see cref="connectedBody"/>, or to a fixed
/// point of the world when there is none. The tie exists while this component runs and both bodies
/// are simulated; it is made (and remade after any change of its values) at the frame's next
/// structural update, from the poses the bodies have then.
/// </summary>
public abstract class Joint2D : Component
{
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private bool _enableCollision;

    /// <summary>The other body; absent ties this one to the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            MarkChanged();
        }
    }

    /// <summary>Where the joint holds this body, in this object's local space.</summary>
    public Vector2 anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            MarkChanged();
        }
    }

    /// <summary>Whether the two tied bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            MarkChanged();
        }
    }

    /// <summary>The world position of <see cref="anchor"/> now.</summary>
    public Vector2 WorldAnchor => Vector2.Transform(_anchor, Transform.LocalToWorld);

    /// <summary>True while the tie is in the physics world.</summary>
    public bool IsConnected => PhysicsHandle != 0 && Scene.Physics.JointOf(this) is not null;

    /// <summary>The handle of this joint's record in its scene's world (0: none yet).</summary>
    internal int PhysicsHandle;

    /// <summary>The body this joint holds: the rigid body on its own object.</summary>
    internal Rigidbody2D? OwnBody
    {
        get
        {
            foreach (Component c in GameObject.ComponentList)
            {
                if (c is Rigidbody2D rb)
                {
                    return rb;
                }
            }

            return null;
        }
    }

    protected internal override void OnEnable() => Scene.Physics.OnJointEnabled(this);

    protected internal override void OnDisable() => Scene.Physics.OnJointDisabled(this);

    /// <summary>Makes the library's joint between <paramref name="own"/> and <paramref name="other"/>.</summary>
    internal abstract AetherJoint Create(AetherBody own, AetherBody other);

    protected void MarkChanged()
    {
        if (GameObject is not null && !IsDestroyed && IsRunning)
        {
            Scene.Physics.OnJointChanged(this);
        }
    }
}
