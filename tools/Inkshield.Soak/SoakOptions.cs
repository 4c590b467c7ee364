namespace Inkshield.Soak;

/// <summary>How long a soak plays and what it allows.</summary>
public sealed record SoakOptions
{
    public const int DefaultAttempts = 2000;

    /// <summary>The packaged content folder the game loads from.</summary>
    public required string DataRoot { get; init; }

    public int Attempts { get; init; } = DefaultAttempts;

    /// <summary>
    /// Attempts before the counts are held to their bound: long enough for every level to have been
    /// played and for the ads to have reached their steady round of loads.
    /// </summary>
    public int WarmupAttempts { get; init; } = 60;

    /// <summary>How far managed memory (after a full collection) may rise from the first attempts after the warm-up to the last.</summary>
    public long MemoryMarginBytes { get; init; } = 2 * 1024 * 1024;

    public ulong Seed { get; init; } = 1;
}
