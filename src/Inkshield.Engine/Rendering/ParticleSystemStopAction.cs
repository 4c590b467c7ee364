namespace Inkshield.Engine.Rendering;

/// <summary>What a <see cref="ParticleSystem"/> does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Deactivates the object, so a pooled effect can be reused.</summary>
    Disable,

    /// <summary>Destroys the object: the usual end of a one-off effect.</summary>
    Destroy,
}
