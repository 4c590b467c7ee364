/*
 * Selects the formula Oscillator.Next evaluates; a value without a case there throws.
 */
namespace Inkshield.SoundForge.Synthesis;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
