/*
 * Tests the building blocks of the sound tool one at a time: portable maths, pitch, noise,
 * oscillators, envelope, filter, and the effects that work on a whole buffer. Each test feeds a
 * small known signal and compares the result with a value that can be worked out by hand or with
 * the runtime's own maths. Oscillators, noise sources and filters carry state from sample to
 * sample, so each test makes its own and calls it in sequence.
 */
using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Mixing;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.Tests.Sounds;

public sealed class SynthesisTests
{
    [Fact]
    public void Portable_sine_exp_and_tanh_agree_with_the_runtime_to_the_last_few_bits()
    {
        for (double x = -40.0; x <= 40.0; x += 0.0137)
        {
            Assert.Equal(Math.Sin(x), PortableMath.Sin(x), 1e-13);
            Assert.Equal(Math.Cos(x), PortableMath.Cos(x), 1e-13);
            Assert.Equal(Math.Tanh(x), PortableMath.Tanh(x), 1e-14);
            double exp = Math.Exp(x);
            // The bound is relative because the results run from about 4e-18 to 2e17, and no
            // single absolute tolerance suits both ends.
            Assert.True(Math.Abs(PortableMath.Exp(x) - exp) <= 1e-14 * exp, $"Exp({x}) is off.");
        }
    }

    /// <summary>
    /// Note 69 is the 440 Hz reference and 12 notes double it, so 81 is 880 Hz. Note 60 lies 9
    /// below: 440 * 2^(-9/12) = 261.63 Hz.
    /// </summary>
    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(81, 880.0)]
    [InlineData(60, 261.6255653)]
    [InlineData(36, 65.4063913)]
    public void Midi_notes_map_to_equal_tempered_frequencies(int midi, double hertz)
    {
        Assert.Equal(hertz, Pitch.Frequency(midi), 1e-6);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_differs_between_seeds_and_stays_in_range_without_offset()
    {
        var first = new NoiseSource(42);
        var again = new NoiseSource(42);
        var other = new NoiseSource(43);
        double sum = 0.0;
        int same = 0;
        const int Count = 100_000;
        for (int i = 0; i < Count; i++)
        {
            double value = first.Next();
            Assert.Equal(value, again.Next());
            Assert.InRange(value, -1.0, 1.0);
            // Counts matches at the same position, so neighbouring seeds must differ at each of
            // the 100,000 steps, not just on the whole.
            same += value == other.Next() ? 1 : 0;
            sum += value;
        }

        Assert.Equal(0, same);
        Assert.InRange(sum / Count, -0.01, 0.01);
    }

    /// <summary>
    /// For a peak of 1 the RMS is 1/√2 = 0.7071 for a sine, 1/√3 = 0.5774 for a triangle or saw,
    /// and 1 for a square.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.7071)]
    [InlineData(Waveform.Triangle, 0.5774)]
    [InlineData(Waveform.Square, 1.0)]
    [InlineData(Waveform.Saw, 0.5774)]
    public void Each_waveform_swings_about_zero_with_its_textbook_loudness(Waveform waveform, double rms)
    {
        // 100 Hz at 44.1 kHz: whole cycles, and far enough below Nyquist that the band-limiting
        // hardly touches the shape.
        var oscillator = new Oscillator(waveform);
        double sum = 0.0;
        double squares = 0.0;
        double peak = 0.0;
        // One second, so exactly 100 cycles of 441 samples. A partial cycle would shift the mean
        // and the RMS.
        const int Count = 44100;
        for (int i = 0; i < Count; i++)
        {
            double value = oscillator.Next(100.0, 44100);
            sum += value;
            squares += value * value;
            peak = Math.Max(peak, Math.Abs(value));
        }

        Assert.InRange(sum / Count, -0.002, 0.002);
        Assert.Equal(rms, Math.Sqrt(squares / Count), 0.01);
        // The top leaves room for a small overshoot beyond 1.
        Assert.InRange(peak, 0.99, 1.1);
    }

    [Fact]
    public void A_band_limited_square_near_nyquist_has_softer_edges_than_a_naive_one()
    {
        // A naive square at 3 kHz jumps the full 2 in one sample; the band-limited one spreads it.
        var square = new Oscillator(Waveform.Square);
        // The first sample only gives the loop something to compare with, so the start from
        // nothing is not counted as an edge.
        double previous = square.Next(3000.0, 44100);
        double largest = 0.0;
        for (int i = 0; i < 4410; i++)
        {
            double value = square.Next(3000.0, 44100);
            largest = Math.Max(largest, Math.Abs(value - previous));
            previous = value;
        }

        // The ceiling of 1.6 rules out the naive jump of 2, and the floor of 0.5 rules out a
        // signal that has lost its edges or gone silent.
        Assert.InRange(largest, 0.5, 1.6);
    }

    /// <summary>
    /// With the gate at 0.3, time 0.005 is halfway up the attack, 0.11 is the end of the decay, and
    /// 0.4 is the end of the release. At 0.35, half the release is left and the level is 0.125, not
    /// 0.25: 0.5 * 0.5², so the release is a curve. Times before the start give silence.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.005, 0.5)]
    [InlineData(0.01, 1.0)]
    [InlineData(0.11, 0.5)]
    [InlineData(0.3, 0.5)]
    [InlineData(0.35, 0.125)]
    [InlineData(0.4, 0.0)]
    [InlineData(1.0, 0.0)]
    [InlineData(-0.1, 0.0)]
    public void The_envelope_rises_falls_to_sustain_and_releases_to_silence(double time, double level)
    {
        var envelope = new Envelope(Attack: 0.01, Decay: 0.1, Sustain: 0.5, Release: 0.1);

        Assert.Equal(level, envelope.Level(time, gate: 0.3), 1e-9);
        // Gate plus release: 0.3 + 0.1.
        Assert.Equal(0.4, envelope.Length(0.3), 1e-12);
    }

    [Fact]
    public void Folding_a_render_puts_what_rings_past_the_end_back_at_the_start()
    {
        double[] rendered = [1, 2, 3, 4, 5, 6, 7];

        // Samples 5, 6 and 7 lie past the length of 4 and are added to the first three: 1 + 5, 2 +
        // 6, 3 + 7. The 4 has nothing to take in.
        Assert.Equal([6.0, 8.0, 10.0, 4.0], Mixer.FoldIntoLoop(rendered, 4));
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_its_delay_each_time_quieter()
    {
        double[] samples = new double[40];
        samples[0] = 1.0;

        Echo.ApplyInPlace(samples, delaySamples: 10, feedback: 0.5, mix: 0.5, damping: 0.0);

        Assert.Equal(1.0, samples[0]);
        // The first repeat has the mix level of 0.5, and each later one is the previous times the
        // feedback of 0.5. With no damping each stays a single sample, so position 15 is still
        // exactly zero.
        Assert.Equal(0.5, samples[10], 1e-12);
        Assert.Equal(0.25, samples[20], 1e-12);
        Assert.Equal(0.125, samples[30], 1e-12);
        Assert.Equal(0.0, samples[15]);
    }

    [Fact]
    public void The_low_pass_keeps_a_low_tone_and_removes_a_high_one()
    {
        // A sine of peak 1 has an RMS of 0.7071, so the low tone must come through almost whole.
        // The filter is set to 1000 Hz, between the two tones.
        Assert.InRange(FilteredRms(200.0), 0.65, 0.75);
        Assert.InRange(FilteredRms(12000.0), 0.0, 0.05);
    }

    [Fact]
    public void Soft_clipping_keeps_full_scale_at_full_scale_and_rounds_peaks_without_exceeding_it()
    {
        double[] samples = [-1.0, -0.5, 0.0, 0.1, 0.5, 1.0];

        SoftClip.ApplyInPlace(samples, drive: 2.0);

        Assert.Equal(-1.0, samples[0], 1e-12);
        Assert.Equal(1.0, samples[^1], 1e-12);
        Assert.Equal(0.0, samples[2]);
        Assert.True(samples[4] > 0.5 && samples[4] < 1.0, "A half-scale sample is lifted towards the top, not beyond it.");
        Assert.True(samples[3] > 0.1, "Quiet material gains what the peaks lose.");
    }

    [Fact]
    public void Fades_start_and_end_at_zero_and_leave_the_middle_alone()
    {
        double[] samples = Enumerable.Repeat(1.0, 100).ToArray();

        // Both fades work on the same array, 10 samples at each end, so neither touches sample 50.
        Fade.InInPlace(samples, 10);
        Fade.OutInPlace(samples, 10);

        Assert.Equal(0.0, samples[0]);
        Assert.Equal(0.0, samples[^1], 1e-15);
        Assert.Equal(1.0, samples[50]);
        Assert.True(samples[5] > samples[2] && samples[94] > samples[97], "The fades are monotonic.");
    }

    [Fact]
    public void The_dc_blocker_removes_a_standing_offset()
    {
        double[] samples = Enumerable.Repeat(0.5, 44100).ToArray();

        DcBlocker.ApplyInPlace(samples, 44100);

        // Only the last sample is judged, after a full second, because the blocker needs time to
        // settle on the offset.
        Assert.InRange(Math.Abs(samples[^1]), 0.0, 1e-3);
    }

    /// <summary>
    /// Sends one second of a sine through a filter set to 1000 Hz and returns the RMS of what comes
    /// out.
    /// </summary>
    private static double FilteredRms(double frequency)
    {
        var tone = new Oscillator(Waveform.Sine);
        var filter = new StateVariableFilter(44100, 1000.0);
        double squares = 0.0;
        const int Count = 44100;
        for (int i = 0; i < Count; i++)
        {
            double value = filter.Process(tone.Next(frequency, 44100));
            // Skips the first half second, so the filter's start-up does not colour the result.
            // The division below therefore uses Count / 2 as well.
            if (i >= Count / 2)
            {
                squares += value * value;
            }
        }

        return Math.Sqrt(squares / (Count / 2));
    }
}
