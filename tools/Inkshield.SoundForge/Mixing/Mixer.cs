namespace Inkshield.SoundForge.Mixing;

/// <summary>Sums voices into a bus. Everything here is linear, so the order of voices never changes the result's meaning.</summary>
public static class Mixer
{
    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>; what falls past the end is dropped.</summary>
    public static void Add(Span<double> target, ReadOnlySpan<double> source, int offset, double gain)
    {
        if (offset < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), offset, "A voice cannot start before its bus.");
        }

        int count = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < count; i++)
        {
            target[offset + i] += gain * source[i];
        }
    }

    /// <summary>
    /// Folds everything past <paramref name="loopLength"/> back onto the start, as the next time round
    /// the loop would play it: notes that ring over the end are heard at the beginning and the seam
    /// has no gap and no jump.
    /// </summary>
    public static double[] FoldIntoLoop(ReadOnlySpan<double> rendered, int loopLength)
    {
        if (loopLength <= 0 || loopLength > rendered.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(loopLength), loopLength, "The loop must fit in the render.");
        }

        double[] loop = rendered[..loopLength].ToArray();
        for (int i = loopLength; i < rendered.Length; i++)
        {
            loop[i % loopLength] += rendered[i];
        }

        return loop;
    }
}
