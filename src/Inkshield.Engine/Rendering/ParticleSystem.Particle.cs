using System.Numerics;

namespace Inkshield.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>One live particle, in world space; colour and size are already evaluated for its age.</summary>
    public struct Particle
    {
        public Vector2 Position { get; internal set; }

        public Vector2 Velocity { get; internal set; }

        public Color Color { get; internal set; }

        public float Size { get; internal set; }

        /// <summary>Seconds since the particle was emitted.</summary>
        public float Age { get; internal set; }

        /// <summary>Seconds the particle lives in all.</summary>
        public float Lifetime { get; internal set; }

        /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
        public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
    }
}
