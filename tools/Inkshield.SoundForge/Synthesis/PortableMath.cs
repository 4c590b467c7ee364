namespace Inkshield.SoundForge.Synthesis;

/// <summary>
/// Sine, exponential and friends built from plain IEEE additions and multiplications.
/// </summary>
/// <remarks>
/// <see cref="Math.Sin(double)"/> and <see cref="Math.Exp(double)"/> defer to the C runtime, whose last
/// bits differ between libm versions and operating systems. The committed WAV files are compared
/// byte for byte with a fresh render, so every function the recipes use must give the same bits
/// everywhere; these polynomials do, and are accurate to about 1e-15 over the ranges we use.
/// </remarks>
public static class PortableMath
{
    public const double TwoPi = 2.0 * Math.PI;
    public const double HalfPi = 0.5 * Math.PI;
    private const double Ln2 = 0.69314718055994530942;
    private const double Ln10Over20 = 0.11512925464970228420;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi;
        if (r > HalfPi)
        {
            r = Math.PI - r;
        }
        else if (r < -HalfPi)
        {
            r = -Math.PI - r;
        }

        // Taylor series to r^19: the first omitted term is below 1e-16 for |r| <= pi/2.
        double r2 = r * r;
        double p = 1.0 / 121645100408832000.0;
        p = p * r2 - 1.0 / 355687428096000.0;
        p = p * r2 + 1.0 / 1307674368000.0;
        p = p * r2 - 1.0 / 6227020800.0;
        p = p * r2 + 1.0 / 39916800.0;
        p = p * r2 - 1.0 / 362880.0;
        p = p * r2 + 1.0 / 5040.0;
        p = p * r2 - 1.0 / 120.0;
        p = p * r2 + 1.0 / 6.0;
        return r - r * r2 * p;
    }

    public static double Cos(double x)
    {
        return Sin(x + HalfPi);
    }

    public static double Tan(double x)
    {
        return Sin(x) / Cos(x);
    }

    public static double Exp(double x)
    {
        if (x < -700.0)
        {
            return 0.0;
        }

        if (x > 700.0)
        {
            return double.PositiveInfinity;
        }

        // e^x = 2^k * e^r with |r| <= ln2 / 2, where the series converges fast.
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double p = 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    public static double Pow2(double x)
    {
        return Exp(x * Ln2);
    }

    public static double Tanh(double x)
    {
        if (x < 0.0)
        {
            return -Tanh(-x);
        }

        if (x > 20.0)
        {
            return 1.0;
        }

        double e = Exp(2.0 * x);
        return (e - 1.0) / (e + 1.0);
    }

    /// <summary>Decibels relative to full scale as a linear gain: -6 dB is about one half.</summary>
    public static double DecibelsToGain(double decibels)
    {
        return Exp(decibels * Ln10Over20);
    }
}
