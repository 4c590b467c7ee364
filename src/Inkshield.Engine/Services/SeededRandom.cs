namespace Inkshield.Engine.Services;

/// <summary>
/// The engine's source of randomness: PCG32 (XSH-RR, O'Neill 2014), so a seed gives the same
/// sequence on every machine and every .NET version and a headless run repeats exactly.
/// </summary>
/// <remarks>
/// Seeding follows the reference <c>pcg32_srandom_r(seed, 54)</c>; seed 42 therefore starts with the
/// reference demo's 0xa15c02b7, 0x7b47f409, ... Not thread-safe; nothing allocates.
/// </remarks>
public sealed class SeededRandom
{
    private const ulong Multiplier = 6364136223846793005UL;

    // The reference demo's stream. Any odd increment works; this one lets its published output check
    // ours.
    private const ulong StreamSelector = 54;
    private const ulong Increment = (StreamSelector << 1) | 1;

    private ulong _state;

    public SeededRandom(ulong seed)
    {
        Reseed(seed);
    }

    /// <summary>The next value in [0, 1), in steps of 2^-24 so every value is exact in a float.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>Restarts the sequence as if this generator were new with <paramref name="seed"/>.</summary>
    public void Reseed(ulong seed)
    {
        Draws = 0;
        _state = 0;
        Step();
        _state += seed;
        Step();
    }

    /// <summary>
    /// Values drawn since the generator was made or reseeded. None drawn means nothing so far could
    /// have gone otherwise with another seed.
    /// </summary>
    public long Draws { get; private set; }

    public uint NextUInt()
    {
        Draws++;
        ulong old = _state;
        Step();
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>A value from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        return RangeFromBits(NextUInt(), minInclusive, maxInclusive);
    }

    /// <summary>
    /// A value from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>,
    /// every value equally likely; <paramref name="minInclusive"/> when the range is empty.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        uint bound = (uint)((long)maxExclusive - minInclusive);

        // Drawing again below this threshold removes the bias a plain modulo would give the low values.
        uint threshold = (uint)(-bound) % bound;
        uint bits;
        do
        {
            bits = NextUInt();
        }
        while (bits < threshold);

        return (int)(minInclusive + (long)(bits % bound));
    }

    internal static float UnitFromBits(uint bits)
    {
        return (bits >> 8) * (1f / (1 << 24));
    }

    internal static float UnitInclusiveFromBits(uint bits)
    {
        return (bits >> 8) / (float)((1 << 24) - 1);
    }

    internal static float RangeFromBits(uint bits, float minInclusive, float maxInclusive)
    {
        float t = UnitInclusiveFromBits(bits);
        float value = minInclusive + ((maxInclusive - minInclusive) * t);

        // Rounding in the line above can step one ulp past an end.
        float low = MathF.Min(minInclusive, maxInclusive);
        float high = MathF.Max(minInclusive, maxInclusive);
        return Math.Clamp(value, low, high);
    }

    private void Step()
    {
        _state = unchecked((_state * Multiplier) + Increment);
    }
}
