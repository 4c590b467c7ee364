namespace Inkshield.SoundForge.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. The frequency is handed in for every sample, so a caller can
/// glide, bend or add vibrato without the oscillator knowing.
/// </summary>
/// <remarks>
/// Square and saw jump once per cycle; a naive jump aliases into audible whistles at high notes,
/// so each jump is smoothed with a polynomial band-limited step (PolyBLEP). The triangle has no
/// jump, only a corner, and its aliasing is already 12 dB per octave quieter; it stays naive.
/// </remarks>
public struct Oscillator
{
    private readonly Waveform _waveform;
    private readonly double _pulseWidth;
    private double _phase;

    public Oscillator(Waveform waveform, double pulseWidth = 0.5, double startPhase = 0.0)
    {
        if (pulseWidth <= 0.0 || pulseWidth >= 1.0)
        {
            throw new ArgumentOutOfRangeException(nameof(pulseWidth), pulseWidth, "A pulse width lies strictly between 0 and 1.");
        }

        _waveform = waveform;
        _pulseWidth = pulseWidth;
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>The value at the current phase, then one step of <paramref name="frequency"/> forward.</summary>
    public double Next(double frequency, int sampleRate)
    {
        double step = frequency / sampleRate;
        double value = _waveform switch
        {
            Waveform.Sine => PortableMath.Sin(PortableMath.TwoPi * _phase),
            // Shifted a quarter cycle so that it starts at zero, rising, like the sine.
            Waveform.Triangle => 1.0 - 4.0 * Math.Abs(Wrap(_phase + 0.25) - 0.5),
            Waveform.Square => Square(step),
            Waveform.Saw => 2.0 * _phase - 1.0 - PolyBlep(_phase, step),
            _ => throw new InvalidOperationException($"Unknown waveform {_waveform}."),
        };

        _phase = Wrap(_phase + step);
        return value;
    }

    private readonly double Square(double step)
    {
        double value = _phase < _pulseWidth ? 1.0 : -1.0;
        value += PolyBlep(_phase, step);
        value -= PolyBlep(Wrap(_phase + 1.0 - _pulseWidth), step);
        // Centre an uneven pulse so that it carries no offset of its own.
        return value - (2.0 * _pulseWidth - 1.0);
    }

    /// <summary>The correction that turns an ideal unit jump at phase 0 into a band-limited one.</summary>
    private static double PolyBlep(double phase, double step)
    {
        if (step <= 0.0)
        {
            return 0.0;
        }

        if (phase < step)
        {
            double t = phase / step;
            return t + t - t * t - 1.0;
        }

        if (phase > 1.0 - step)
        {
            double t = (phase - 1.0) / step;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }

    private static double Wrap(double phase)
    {
        return phase - Math.Floor(phase);
    }
}
