namespace Inkshield.SoundForge.Music;

/// <summary>
/// Converts beats to samples. The tempo is chosen so that a beat is a whole number of samples: then
/// every bar, and the loop itself, is too, and no rounding drift builds up across the loop.
/// </summary>
public readonly record struct Tempo(int SampleRate, int SamplesPerBeat)
{
    public double SecondsPerBeat => (double)SamplesPerBeat / SampleRate;

    public int ToSamples(double beats)
    {
        return (int)Math.Round(beats * SamplesPerBeat, MidpointRounding.AwayFromZero);
    }

    public double ToSeconds(double beats)
    {
        return beats * SecondsPerBeat;
    }
}
