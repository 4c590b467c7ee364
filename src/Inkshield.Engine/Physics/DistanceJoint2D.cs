using System.Numerics;
using Inkshield.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Inkshield.Engine.Physics;

/// <summary>
/// Keeps the anchor of this body at <see cref="distance"/> from <see cref="connectedAnchor"/>: a rigid
/// rod, or, with <see cref="maxDistanceOnly"/>, a rope that goes slack when the two come closer.
/// </summary>
[Loadable]
public sealed class DistanceJoint2D : Joint2D
{
    private Vector2 _connectedAnchor;
    private float _distance;
    private bool _maxDistanceOnly;

    /// <summary>The other end, in the connected body's local space, or in world space when tied to the world.</summary>
    public Vector2 connectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            MarkChanged();
        }
    }

    /// <summary>Metres between the two ends; 0 or less keeps the distance at which they were tied.</summary>
    public float distance
    {
        get => _distance;
        set
        {
            _distance = value;
            MarkChanged();
        }
    }

    public bool maxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            _maxDistanceOnly = value;
            MarkChanged();
        }
    }

    /// <summary>The world position of the other end now.</summary>
    public Vector2 WorldConnectedAnchor =>
        connectedBody is { } other ? Vector2.Transform(_connectedAnchor, other.Transform.LocalToWorld) : _connectedAnchor;

    internal override AetherJoint Create(AetherBody own, AetherBody other)
    {
        var a = PhysicsMath.ToAether(WorldAnchor);
        var b = PhysicsMath.ToAether(WorldConnectedAnchor);
        float length = _distance > 0f ? _distance : Vector2.Distance(WorldAnchor, WorldConnectedAnchor);
        if (_maxDistanceOnly)
        {
            return new RopeJoint(own, other, a, b, useWorldCoordinates: true) { MaxLength = length, CollideConnected = enableCollision };
        }

        return new DistanceJoint(own, other, a, b, useWorldCoordinates: true) { Length = length, CollideConnected = enableCollision };
    }
}
