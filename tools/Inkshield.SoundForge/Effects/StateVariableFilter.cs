using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Effects;

/// <summary>
/// A two-pole state-variable filter (the trapezoidal, "zero-delay feedback" form) giving low-pass,
/// band-pass and high-pass at once.
/// </summary>
/// <remarks>
/// This form stays stable and quiet while its cutoff moves every sample, which the sweeps of the
/// whoosh and the pops rely on; a direct-form biquad crackles when its coefficients change that fast.
/// </remarks>
public struct StateVariableFilter
{
    private readonly int _sampleRate;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _damping;
    private double _ic1;
    private double _ic2;

    public StateVariableFilter(int sampleRate, double cutoff, double resonance = 0.7071)
    {
        _sampleRate = sampleRate;
        _ic1 = 0.0;
        _ic2 = 0.0;
        _a1 = _a2 = _a3 = _damping = 0.0;
        Tune(cutoff, resonance);
    }

    public double LowPass { get; private set; }

    public double BandPass { get; private set; }

    public double HighPass { get; private set; }

    /// <summary>Moves the cutoff (Hz) and resonance (Q; 0.707 has no peak) without resetting the state.</summary>
    public void Tune(double cutoff, double resonance = 0.7071)
    {
        // Past about 0.45 of the sample rate the tangent explodes; nothing we make needs that high.
        double limited = Math.Clamp(cutoff, 10.0, 0.45 * _sampleRate);
        double g = PortableMath.Tan(Math.PI * limited / _sampleRate);
        _damping = 1.0 / resonance;
        _a1 = 1.0 / (1.0 + g * (g + _damping));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample and returns the low-pass output; the other two are left in the properties.</summary>
    public double Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        LowPass = v2;
        BandPass = v1;
        HighPass = input - _damping * v1 - v2;
        return v2;
    }

    /// <summary>Low-passes a whole buffer in place at a fixed cutoff.</summary>
    public static void LowPassInPlace(Span<double> samples, int sampleRate, double cutoff, double resonance = 0.7071)
    {
        var filter = new StateVariableFilter(sampleRate, cutoff, resonance);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = filter.Process(samples[i]);
        }
    }
}
