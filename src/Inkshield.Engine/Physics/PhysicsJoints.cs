using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Inkshield.Engine.Physics;

/// <summary>
/// The joints of the world. A joint is made once both of its bodies exist and remade whenever one of
/// them is, so the order in which bodies and joints come into a scene does not matter.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly RecordTable<Joint2D, JointRecord> _jointRecords = new(16);
    private readonly List<JointRecord> _joints = new(16);
    private readonly List<JointRecord> _dirtyJoints = new(16);
    private Body? _worldAnchor;

    /// <summary>The library joint of <paramref name="joint"/>, while it is in the simulation.</summary>
    internal AetherJoint? JointOf(Joint2D joint) => FindRecord(joint)?.Built;

    internal void OnJointEnabled(Joint2D joint)
    {
        JointRecord record = Track(joint);
        if (!record.Listed)
        {
            record.Listed = true;
            _joints.Add(record);
        }

        Queue(record);
    }

    internal void OnJointDisabled(Joint2D joint)
    {
        JointRecord record = Track(joint);
        if (record.Listed)
        {
            record.Listed = false;
            _joints.Remove(record);
        }

        Queue(record);
    }

    internal void OnJointChanged(Joint2D joint) => Queue(Track(joint));

    private JointRecord? FindRecord(Joint2D joint) => _jointRecords.Find(joint.PhysicsHandle);

    private JointRecord Track(Joint2D joint) => _jointRecords.Track(ref joint.PhysicsHandle, joint);

    private void Queue(JointRecord record)
    {
        if (!record.Queued)
        {
            record.Queued = true;
            _dirtyJoints.Add(record);
        }
    }

    /// <summary>
    /// The joints that hold <paramref name="rb"/> must follow its body: made anew, or dropped with
    /// <paramref name="going"/>, the library body about to be removed.
    /// </summary>
    private void MarkJointsOf(Rigidbody2D rb, Body? going)
    {
        MarkJointsOf(_joints, rb, going);

        // A joint switched off this frame is no longer listed, yet its tie may still be built.
        MarkJointsOf(_dirtyJoints, rb, going);
    }

    private void MarkJointsOf(List<JointRecord> records, Rigidbody2D rb, Body? going)
    {
        for (int i = 0; i < records.Count; i++)
        {
            JointRecord record = records[i];
            Joint2D joint = record.Joint;

            // A joint destroyed with its object no longer finds its own body there, but its built
            // tie still names the library body.
            bool holdsGoing = going is not null && record.Built is { } built && (ReferenceEquals(built.BodyA, going) || ReferenceEquals(built.BodyB, going));
            if (holdsGoing || ReferenceEquals(joint.OwnBody, rb) || ReferenceEquals(joint.connectedBody, rb))
            {
                // The library drops a removed body's joints itself; ours must not remove them twice.
                if (going is not null && record.Built is not null)
                {
                    _world.Remove(record.Built);
                    record.Built = null;
                }

                Queue(record);
            }
        }
    }

    private void ApplyJointChanges()
    {
        for (int i = 0; i < _dirtyJoints.Count; i++)
        {
            JointRecord record = _dirtyJoints[i];
            record.Queued = false;
            Joint2D joint = record.Joint;
            if (record.Built is not null)
            {
                _world.Remove(record.Built);
                record.Built = null;
            }

            if (!joint.IsRunning || joint.IsDestroyed)
            {
                if (joint.IsDestroyed)
                {
                    _jointRecords.Untrack(ref joint.PhysicsHandle);
                }

                continue;
            }

            Body? own = joint.OwnBody is { } ownBody ? BodyOf(ownBody) : null;
            Rigidbody2D? connected = joint.connectedBody;
            Body? other = connected is null ? WorldAnchor() : (connected.IsDestroyed ? null : BodyOf(connected));
            if (own is null || other is null || ReferenceEquals(own, other))
            {
                continue; // waits for its bodies
            }

            record.Built = joint.Create(own, other);
            _world.Add(record.Built);
            own.Awake = true;
            other.Awake = true;
        }

        _dirtyJoints.Clear();
    }

    private Body WorldAnchor()
    {
        if (_worldAnchor is null)
        {
            _worldAnchor = _world.CreateBody(default, 0f, BodyType.Static);
            _worldAnchor.IgnoreCCD = true;
        }

        return _worldAnchor;
    }
}
