namespace Inkshield.SoundForge.Synthesis;

/// <summary>
/// An attack-decay-sustain-release envelope, read as a function of time since the note began, so a
/// voice needs no envelope state and two renders of a note agree exactly.
/// </summary>
/// <param name="Attack">Seconds from silence to full level; never zero, a zero attack clicks.</param>
/// <param name="Decay">Seconds from full level down towards the sustain level.</param>
/// <param name="Sustain">The level held while the note is held, 0 to 1.</param>
/// <param name="Release">Seconds from the level at the note's end down to silence.</param>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The level at <paramref name="time"/> seconds of a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double time, double gate)
    {
        if (time < 0.0)
        {
            return 0.0;
        }

        if (time < gate)
        {
            return HeldLevel(time);
        }

        double released = time - gate;
        if (released >= Release)
        {
            return 0.0;
        }

        // A squared ramp falls like a gentle exponential yet reaches zero exactly, so the tail ends silent.
        double remaining = 1.0 - released / Release;
        return HeldLevel(gate) * remaining * remaining;
    }

    /// <summary>Seconds from the note's start until the envelope has fallen silent.</summary>
    public double Length(double gate)
    {
        return gate + Release;
    }

    private double HeldLevel(double time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        double decayed = time - Attack;
        if (Decay <= 0.0 || decayed >= Decay)
        {
            return Sustain;
        }

        double remaining = 1.0 - decayed / Decay;
        return Sustain + (1.0 - Sustain) * remaining * remaining;
    }
}
