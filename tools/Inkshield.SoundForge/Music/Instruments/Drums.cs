/*
 * Synthesises drum hits sample by sample and adds them to what the caller's bus already holds, so
 * hits may overlap. Each call builds its own oscillators, noise and filter, so no state carries
 * over between hits. A hit that runs past the end of the bus is cut short, and the start must not
 * be negative.
 */
using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Music.Instruments;

/// <summary>
/// A light kit: a soft kick, a brushed snare and a closed hat. Every noisy hit takes its own seed, so
/// two hats are not identical (which sounds mechanical) yet every render is.
/// </summary>
public static class Drums
{
    public static void Kick(Span<double> bus, int sampleRate, int start, double velocity)
    {
        int length = (int)(0.32 * sampleRate);
        var body = new Oscillator(Waveform.Sine);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            // The pitch drops from 148 Hz at the strike through about 85 Hz after 25 ms towards 48
            // Hz.
            double frequency = 48.0 + 100.0 * PortableMath.Exp(-time / 0.025);
            double onset = Math.Min(1.0, time / 0.002);
            // After 0.32 s the exponential still stands near 3%, so the linear factor brings the
            // last sample almost to zero.
            double level = onset * PortableMath.Exp(-time / 0.09) * (1.0 - (double)i / length);
            bus[start + i] += velocity * level * body.Next(frequency, sampleRate);
        }
    }

    public static void Snare(Span<double> bus, int sampleRate, int start, double velocity, ulong seed)
    {
        int length = (int)(0.22 * sampleRate);
        var noise = new NoiseSource(seed);
        var band = new StateVariableFilter(sampleRate, 2200.0, resonance: 0.9);
        var tone = new Oscillator(Waveform.Triangle);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            // Called to advance the filter; its low-pass result is dropped and the band-pass is
            // read below.
            band.Process(noise.Next());
            double onset = Math.Min(1.0, time / 0.001);
            double end = 1.0 - (double)i / length;
            double hiss = band.BandPass * PortableMath.Exp(-time / 0.06);
            double thud = 0.5 * tone.Next(185.0, sampleRate) * PortableMath.Exp(-time / 0.03);
            bus[start + i] += velocity * onset * end * (hiss + thud);
        }
    }

    public static void HiHat(Span<double> bus, int sampleRate, int start, double velocity, ulong seed)
    {
        int length = (int)(0.07 * sampleRate);
        var noise = new NoiseSource(seed);
        // At 22050 Hz the filter limits cutoffs to 9922.5 Hz, so 7000 holds; sample rates under
        // about 15.6 kHz would lower it.
        var filter = new StateVariableFilter(sampleRate, 7000.0);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            filter.Process(noise.Next());
            double onset = Math.Min(1.0, time / 0.0005);
            double end = 1.0 - (double)i / length;
            bus[start + i] += velocity * onset * end * PortableMath.Exp(-time / 0.018) * filter.HighPass;
        }
    }
}
