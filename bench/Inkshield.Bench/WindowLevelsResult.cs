namespace Inkshield.Bench;

/// <summary>What the window run reports: each level's drawing, and the resident memory (and the managed heap's share) after all of them.</summary>
internal sealed record WindowLevelsResult(IReadOnlyList<WindowLevelFigures> Levels, double RssMb, double ManagedHeapMb)
{
    /// <summary>The level named <paramref name="name"/>, or the one that drew slowest when it is absent.</summary>
    public WindowLevelFigures Level(string? name)
    {
        WindowLevelFigures slowest = Levels[0];
        foreach (WindowLevelFigures l in Levels)
        {
            if (l.Name == name)
            {
                return l;
            }

            slowest = l.CpuMsP99 > slowest.CpuMsP99 ? l : slowest;
        }

        return slowest;
    }

    public WindowLevelFigures Slowest => Level(null);
}
