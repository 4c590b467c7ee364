/*
 * Checks SeededRandom, the generator whose numbers depend only on its seed. Some tests pin or
 * compare sequences, so that a recorded run can be replayed; others check that float and integer
 * ranges keep their bounds, are not skewed and cope with empty or very wide ranges. The static
 * FromBits methods turn raw bits into a value, which lets the tests feed in the extreme patterns 0
 * and uint.MaxValue directly instead of waiting for them to be drawn. The seeds are fixed, so a
 * result does not vary from run to run.
 */
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

public sealed class SeededRandomTests
{
    // Seed 42 is the PCG reference demo (pcg32_srandom_r(42, 54)); seed 1 is the default seed of a
    // headless run, pinned so that recorded runs stay valid.
    [Theory]
    [InlineData(42UL, new uint[] { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e })]
    [InlineData(1UL, new uint[] { 0x9b6bdda9, 0x0c31fc48, 0xce97f8ef, 0x822c03d4, 0x943e8cf2, 0x1b75dde3 })]
    [InlineData(0UL, new uint[] { 0x47c28b93, 0xb98f6a27, 0x7d3dcb1e, 0xf0761116, 0x9cc33f5b, 0xbe0e744d })]
    public void TheFirstValuesOfASeedArePinned(ulong seed, uint[] expected)
    {
        var random = new SeededRandom(seed);

        var actual = new uint[expected.Length];
        for (int i = 0; i < actual.Length; i++)
        {
            actual[i] = random.NextUInt();
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndReseedStartsItAgain()
    {
        var first = new SeededRandom(1234567890123UL);
        var second = new SeededRandom(1234567890123UL);
        // A seed larger by one, to check that neighbouring seeds do not give related sequences.
        var other = new SeededRandom(1234567890124UL);

        var sequence = new float[200];
        int differences = 0;
        for (int i = 0; i < sequence.Length; i++)
        {
            sequence[i] = first.Value;
            Assert.Equal(sequence[i], second.Value);
            differences += sequence[i] == other.Value ? 0 : 1;
        }

        // Up to nine chance matches in 200 are tolerated.
        Assert.True(differences > 190, $"neighbouring seeds agree on {200 - differences} of 200 values");

        // second has already made 200 draws, so matching the sequence again shows that Reseed
        // returns it to the very start.
        second.Reseed(1234567890123UL);
        for (int i = 0; i < sequence.Length; i++)
        {
            Assert.Equal(sequence[i], second.Value);
        }
    }

    [Fact]
    public void DrawsCountEveryValueTakenRejectedOnesIncludedUntilTheNextReseed()
    {
        var random = new SeededRandom(7);
        Assert.Equal(0, random.Draws);

        // These two calls and the hundred below make 102, the lower limit of the check; the upper
        // one leaves room for eight rejected values.
        _ = random.Value;
        _ = random.Range(0f, 1f);
        for (int i = 0; i < 100; i++)
        {
            _ = random.Range(0, 3);
        }

        // A range of three rejects a few values of 2^32 before it takes one: never fewer draws than calls.
        Assert.InRange(random.Draws, 102, 110);
        random.Reseed(7);
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void UnitValuesMapTheExtremeBitsInsideTheirBounds()
    {
        // uint.MaxValue / 2^32 rounds to exactly 1f in single precision: the classic way to leak 1.
        Assert.Equal(0f, SeededRandom.UnitFromBits(0));
        // UnitFromBits excludes 1, while UnitInclusiveFromBits, checked below with the same bits,
        // must reach it exactly.
        Assert.True(SeededRandom.UnitFromBits(uint.MaxValue) < 1f);
        Assert.Equal(0f, SeededRandom.UnitInclusiveFromBits(0));
        Assert.Equal(1f, SeededRandom.UnitInclusiveFromBits(uint.MaxValue));
    }

    // Pairs where min + (max - min) * 1 rounds one ulp past max in single precision.
    [Theory]
    [InlineData(-4.89861965f, 5.27549219f)]
    [InlineData(-5.66801214f, -1.55766845f)]
    [InlineData(-1.24224818f, -0.0837551728f)]
    [InlineData(0f, 1f)]
    public void FloatRangeEndsHoldAtTheExtremeBits(float min, float max)
    {
        Assert.Equal(min, SeededRandom.RangeFromBits(0, min, max));
        Assert.InRange(SeededRandom.RangeFromBits(uint.MaxValue, min, max), min, max);
        // With the ends swapped the result must still lie between the same two bounds.
        Assert.InRange(SeededRandom.RangeFromBits(uint.MaxValue, max, min), min, max);
    }

    [Fact]
    public void AWideIntRangeHasNoModuloBias()
    {
        // With 2^32 = 3 * 2^30 + 2^30, a plain modulo would land in the first third of this range half
        // of the time instead of a third.
        const int Draws = 6000;
        // The range is 2^30 + 2^31 = 3 * 2^30 values wide, so its first third ends at -2^31 + 2^30
        // = -2^30.
        const int Min = int.MinValue;
        const int Max = 1 << 30;
        const int EndOfFirstThird = -(1 << 30);
        int firstThird = 0;
        var random = new SeededRandom(99);

        for (int i = 0; i < Draws; i++)
        {
            firstThird += random.Range(Min, Max) < EndOfFirstThird ? 1 : 0;
        }

        // An even spread gives about 0.333 and a plain modulo about 0.5, so these limits tell them
        // apart and leave room for chance.
        Assert.InRange(firstThird / (double)Draws, 0.30, 0.37);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 4)]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void IntRangesStayInBoundsAndReachEveryValue(int min, int maxExclusive)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();

        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
        }

        // The values are known to be in bounds, so as many distinct ones as the range is wide
        // means each was drawn. From -3 to 4 exclusive that is 7.
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    /// <summary>
    /// The width here is 2^32 - 1, which does not fit in an int, so signed arithmetic would wrap.
    /// </summary>
    [Fact]
    public void TheWidestIntRangeDoesNotOverflow()
    {
        var random = new SeededRandom(7);
        bool sawNegative = false;
        bool sawPositive = false;

        for (int i = 0; i < 200; i++)
        {
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            sawNegative |= value < 0;
            sawPositive |= value > 0;
        }

        Assert.True(sawNegative && sawPositive);
    }

    /// <summary>
    /// A maximum at or below the minimum is not an error. In the last case the difference is
    /// -2147483647, which read as unsigned would pass for a width of 2147483649.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(-1, int.MinValue)]
    public void AnEmptyIntRangeReturnsItsMinimum(int min, int maxExclusive)
    {
        var random = new SeededRandom(3);
        Assert.Equal(min, random.Range(min, maxExclusive));
    }

    /// <summary>
    /// Unlike integer ranges, float ranges may return their maximum. The cases include two
    /// neighbouring floats, very large values and a range of zero width.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0.1f, 0.10000001f)]
    [InlineData(1e30f, 3e30f)]
    [InlineData(-4.5f, -4.5f)]
    public void FloatRangesStayWithinBothEnds(float min, float max)
    {
        var random = new SeededRandom(11);
        float lowest = float.MaxValue;
        float highest = float.MinValue;

        for (int i = 0; i < 5000; i++)
        {
            float value = random.Range(min, max);
            Assert.InRange(value, min, max);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);

            float unit = random.Value;
            Assert.True(unit >= 0f && unit < 1f, $"Value gave {unit}");
        }

        // The draws spread over the range rather than sitting at one end.
        float span = max - min;
        // Both ends must be approached to within one percent of the span. For the range of zero
        // width this comes down to equality.
        Assert.True(lowest <= min + (span * 0.01f) && highest >= max - (span * 0.01f), $"{lowest}..{highest}");
    }

    [Fact]
    public void DrawingAllocatesNothing()
    {
        var random = new SeededRandom(5);
        long before = GC.GetAllocatedBytesForCurrentThread();

        float sink = 0;
        for (int i = 0; i < 10000; i++)
        {
            // The results are summed and the sum is used after the loop, so the draws cannot be
            // dropped as unused work.
            sink += random.Value + random.Range(-1f, 1f) + random.Range(0, 100) + random.NextUInt();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sink));
    }
}
