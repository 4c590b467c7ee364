namespace Inkshield.Engine.Physics;

/// <summary>How a dynamic body keeps from passing through other bodies between physics steps.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>
    /// Contacts are found where the body stands after each step. Cheap; a body crossing more than
    /// its own thickness in one step (about 0.02 s) can pass through thin things.
    /// </summary>
    Discrete,

    /// <summary>
    /// The body is swept from one step's pose to the next against every other body, so it never
    /// passes through anything however fast it goes. Costlier: keep it for what is fast and small.
    /// </summary>
    Continuous,
}
