using nkast.Aether.Physics2D.Dynamics;

namespace Inkshield.Engine.Physics;

/// <summary>What the world keeps of one <see cref="Rigidbody2D"/>: the library body it runs as, and when it last met its transform.</summary>
internal sealed class BodyRecord : IWorldRecord<Rigidbody2D>
{
    public Rigidbody2D Rigidbody { get; set; } = null!;

    /// <summary>The body in the simulation while the rigid body runs.</summary>
    public Body? Body { get; set; }

    /// <summary>The body built ahead, disabled, for a pooled instance; taken up when the rigid body first runs.</summary>
    public Body? Prepared { get; set; }

    /// <summary>The transform change stamp the body and its transform last agreed at.</summary>
    public long SyncedStamp { get; set; }

    public bool AwakeBeforeStep { get; set; }

    /// <summary>Waiting in the world's list of bodies to create or remove.</summary>
    public bool Queued { get; set; }

    public void Bind(Rigidbody2D owner) => Rigidbody = owner;

    public void Reset()
    {
        Rigidbody = null!;
        Body = null;
        Prepared = null;
        SyncedStamp = 0;
        AwakeBeforeStep = false;
        Queued = false;
    }
}
