namespace Inkshield.Analysis;

/// <summary>What to analyse and how, as the command line asked for it.</summary>
public sealed class AnalysisOptions
{
    /// <summary>Only this 1-based level; the whole list when null (and no level file is given).</summary>
    public int? Level { get; init; }

    /// <summary>A level template to analyse in place of level <see cref="Level"/> (1 when not given).</summary>
    public string? LevelFile { get; init; }

    /// <summary>Play at most this many candidates per level, spread evenly over the family; all when null.</summary>
    public int? Strokes { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>
    /// Play the candidates that drew on chance again at the next seed, to find the seed-sensitive
    /// ones. Only <see cref="LevelReport.SeedSensitive"/> depends on it: without it that count is 0
    /// and every other figure is the same, in as little as half the time.
    /// </summary>
    public bool CheckSeed { get; init; } = true;

    /// <summary>Runtimes playing at once, each on its own thread: by default one per core.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;
}
