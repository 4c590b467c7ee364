using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>What one fetch brought: the values, or the problem and how serious it is (a server that is down is not a fault of the game's).</summary>
internal readonly record struct RemoteFetchOutcome(Dictionary<string, object>? Values, string? Problem, LogLevel Level)
{
    public static RemoteFetchOutcome Fetched(Dictionary<string, object> values) => new(values, null, LogLevel.Info);

    public static RemoteFetchOutcome Failed(LogLevel level, string problem) => new(null, problem, level);
}
