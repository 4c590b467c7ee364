namespace Inkshield.Bench;

/// <summary>One measured attempt: every frame's milliseconds, and the steady frames' bytes and collections.</summary>
internal sealed record LevelRound(List<double> FrameMs, long WallTicks, long SteadyBytes, int SteadyFramesWithBytes, int SteadyGen0, int Gen2);
