namespace Inkshield.Bench;

/// <summary>The figures of one shipped level, pooled over its measured rounds (see <see cref="LevelPlayMeasurement"/> for steady and verdict frames).</summary>
internal sealed record LevelFigures(
    string Name,
    int Frames,
    double FrameMsMean,
    double FrameMsP50,
    double FrameMsP99,
    double FrameMsMax,
    double SimSpeedXRealtime,
    double SteadyAllocBytesPerFrame,
    int SteadyFramesWithBytes,
    int SteadyFrames,
    double VerdictAllocBytesPerFrame,
    int VerdictFrames,
    int Gen0AfterStroke,
    int FramesAfterStroke,
    int Gen2,
    int Rounds,
    int RoundsWithoutPlay);
