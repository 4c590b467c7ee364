using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Inkshield.Engine.Physics;

/// <summary>What the world keeps of one <see cref="Joint2D"/>: the library joint it runs as.</summary>
internal sealed class JointRecord : IWorldRecord<Joint2D>
{
    public Joint2D Joint { get; set; } = null!;

    /// <summary>The joint in the simulation while both of its bodies are.</summary>
    public AetherJoint? Built { get; set; }

    /// <summary>Waiting in the world's list of joints to make anew.</summary>
    public bool Queued { get; set; }

    /// <summary>Among the running joints the world remakes when one of their bodies comes or goes.</summary>
    public bool Listed { get; set; }

    public void Bind(Joint2D owner) => Joint = owner;

    public void Reset()
    {
        Joint = null!;
        Built = null;
        Queued = false;
        Listed = false;
    }
}
