using Inkshield.Engine.Diagnostics;

namespace Inkshield.Simulation;

/// <summary>What one headless run of a level came to. Times are seconds since the level's scene first started.</summary>
public sealed class SimulationResult
{
    public required string Level { get; init; }

    public string? Mode { get; init; }

    /// <summary>"win", "fail" or "undecided".</summary>
    public required string Outcome { get; init; }

    public double? DecidedAt { get; init; }

    public double? StrokeEndedAt { get; init; }

    /// <summary>Events with their times already shifted to the level's clock (launch events are negative).</summary>
    public required IReadOnlyList<TraceEvent> Events { get; init; }

    public required IReadOnlyDictionary<string, object?> Config { get; init; }

    /// <summary>The level list the launch scene holds, in play order.</summary>
    public required IReadOnlyList<string> LevelList { get; init; }
}
