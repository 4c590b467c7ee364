namespace Inkshield.SoundForge.Clips;

/// <summary>A finished clip: the samples at their final level and the WAV file that holds them.</summary>
public sealed record RenderedClip(string Name, int SampleRate, bool Loops, double[] Samples, byte[] Wav)
{
    public string FileName => Name + ".wav";

    public double Seconds => (double)Samples.Length / SampleRate;
}
