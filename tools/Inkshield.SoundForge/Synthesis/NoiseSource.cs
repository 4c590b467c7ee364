namespace Inkshield.SoundForge.Synthesis;

/// <summary>
/// White noise from a seeded SplitMix64 generator: the same seed gives the same hiss on every
/// machine, unlike <see cref="Random"/>, whose algorithm may change between .NET versions.
/// </summary>
public struct NoiseSource
{
    private ulong _state;

    public NoiseSource(ulong seed)
    {
        _state = seed;
    }

    /// <summary>A uniform value in [-1, 1).</summary>
    public double Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        ulong z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        // The top 53 bits fill a double's mantissa exactly.
        return (z >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }
}
