using Inkshield.SoundForge.Mixing;

namespace Inkshield.SoundForge.Music;

/// <summary>
/// Where a looped score is written down as sound: buses long enough for the loop plus a tail in
/// which every note and echo dies, and the beat-to-sample map that places the notes.
/// </summary>
/// <remarks>
/// Seamless by construction: the tail is folded back onto the start (<see cref="Mixer.FoldIntoLoop"/>),
/// exactly as the next pass of the loop hears it. The file starts <c>leadIn</c> beats before beat 0,
/// in a gap of the groove where nothing strikes, so the seam falls on sustained sound and not on an
/// attack.
/// </remarks>
public sealed class LoopSheet
{
    private readonly int _leadIn;

    public LoopSheet(int sampleRate, int samplesPerBeat, int beats, double tailSeconds, double leadInBeats)
    {
        SampleRate = sampleRate;
        Tempo = new Tempo(sampleRate, samplesPerBeat);
        LoopLength = beats * samplesPerBeat;
        RenderLength = LoopLength + (int)(tailSeconds * sampleRate);
        _leadIn = Tempo.ToSamples(leadInBeats);
    }

    public int SampleRate { get; }

    public Tempo Tempo { get; }

    public int LoopLength { get; }

    public int RenderLength { get; }

    public double[] NewBus() => new double[RenderLength];

    /// <summary>The sample at which a beat of the score sounds in the file.</summary>
    public int At(double beat) => (Tempo.ToSamples(beat) + _leadIn) % LoopLength;

    public double Seconds(double beats) => Tempo.ToSeconds(beats);

    public double[] Fold(double[] mix) => Mixer.FoldIntoLoop(mix, LoopLength);
}
