using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Simulation;

/// <summary>One headless run, as the command line asked for it.</summary>
public sealed class SimulationOptions
{
    /// <summary>1-based level number; the level file, when given, plays in its place.</summary>
    public int Level { get; init; } = 1;

    public string? LevelFile { get; init; }

    public Stroke? Stroke { get; init; }

    /// <summary>"next", "restart" or "menu": the button of the level scene to press once it is shown.</summary>
    public string? Press { get; init; }

    public double Seconds { get; init; } = 15;

    public ulong Seed { get; init; } = 1;

    /// <summary>End the run in the frame the level is decided rather than after <see cref="Seconds"/>.</summary>
    public bool StopAtVerdict { get; init; }

    /// <summary>The player data folder; null runs in a fresh temporary one that is removed afterwards.</summary>
    public string? DataDir { get; init; }
}
