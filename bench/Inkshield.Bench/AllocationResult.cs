namespace Inkshield.Bench;

/// <summary>Bytes allocated per frame by the engine's frame, and by a bare world over the same steps.</summary>
internal sealed record AllocationResult(
    long[] FrameBytes,
    long[] BareBytes,
    long EngineSteps,
    long BareSteps,
    double AwakeShare,
    ulong EngineFingerprint,
    ulong BareFingerprint)
{
    public int Frames => FrameBytes.Length;

    public bool StepsAgree => EngineSteps == BareSteps;

    /// <summary>Both worlds ended the window with every body in exactly the same pose.</summary>
    public bool WorldsIdentical => EngineFingerprint == BareFingerprint;

    public double TotalPerFrame => Sum(FrameBytes) / (double)Frames;

    public double BarePerFrame => Sum(BareBytes) / (double)Frames;

    public double? BarePerStep => BareSteps > 0 ? Sum(BareBytes) / (double)BareSteps : null;

    /// <summary>The frame's bytes minus the bare world's over the same steps, averaged.</summary>
    public double EnginePerFrame => TotalPerFrame - BarePerFrame;

    /// <summary>Frames whose bytes exceed what the bare world allocated over the same steps.</summary>
    public int FramesWithEngineBytes
    {
        get
        {
            int count = 0;
            for (int i = 0; i < Frames; i++)
            {
                if (FrameBytes[i] - BareBytes[i] > 0)
                {
                    count++;
                }
            }

            return count;
        }
    }

    private static long Sum(long[] values)
    {
        long sum = 0;
        foreach (long v in values)
        {
            sum += v;
        }

        return sum;
    }
}
