using Inkshield.SoundForge.Mixing;
using Inkshield.SoundForge.Music;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// A music loop arranged from <see cref="Band"/> parts on a <see cref="LoopSheet"/>: a tune on its
/// own bus, where its echo stays off the groove, and the band bar by bar, mixed and folded into a
/// seamless loop. A chapter's recipe says only what its tune and its bars play.
/// </summary>
public abstract class BandLoopRecipe : IClipRecipe
{
    /// <summary>22.05 kHz keeps half a minute of music under 2 MB; everything in it lies well below 10 kHz.</summary>
    protected const int Rate = 22050;

    /// <summary>The file starts a 32nd note before beat 0, in a gap of every groove here.</summary>
    private const double LeadInBeats = 0.125;

    public abstract string Name { get; }

    public int SampleRate => Rate;

    public bool Loops => true;

    /// <summary>A whole number of samples, so that bars and the loop are too.</summary>
    protected abstract int BeatSamples { get; }

    protected abstract Progression Chords { get; }

    /// <summary>Seconds for every note and echo to die after the last beat; folded back onto the start.</summary>
    protected abstract double TailSeconds { get; }

    /// <summary>The tune's level against the band's.</summary>
    protected abstract double TuneGain { get; }

    public double[] Render()
    {
        var sheet = new LoopSheet(Rate, BeatSamples, Chords.Beats, TailSeconds, LeadInBeats);
        double[] tune = sheet.NewBus();
        double[] band = sheet.NewBus();
        PlayTune(sheet, tune);
        for (int bar = 0; bar < Chords.Bars; bar++)
        {
            PlayBar(sheet, band, bar);
        }

        Mixer.Add(band, tune, 0, TuneGain);
        return sheet.Fold(band);
    }

    /// <summary>The melody with its effects, on a bus of its own.</summary>
    protected abstract void PlayTune(LoopSheet sheet, double[] tune);

    /// <summary>Bass, chords and drums of bar <paramref name="bar"/>.</summary>
    protected abstract void PlayBar(LoopSheet sheet, double[] band, int bar);
}
