namespace Inkshield.Bench;

/// <summary>The figures of one shipped level, pooled over its measured rounds.</summary>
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
    int SteadyGen0,
    int Gen2);
