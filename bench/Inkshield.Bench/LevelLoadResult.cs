namespace Inkshield.Bench;

/// <summary>Loading "Game" with each shipped level: the median over the levels' medians, and the slowest level.</summary>
internal sealed record LevelLoadResult(double MsP50, string SlowestLevel, double SlowestMsP50, int Levels);
