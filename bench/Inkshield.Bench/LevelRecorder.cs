using System.Diagnostics;
using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Bench;

/// <summary>Pools the rounds of one level into its figures.</summary>
internal sealed class LevelRecorder(string name)
{
    private readonly List<double> _frameMs = new();
    private long _wallTicks;
    private long _steadyBytes;
    private int _steadyFramesWithBytes;
    private int _steadyGen0;
    private int _gen2;
    private int _rounds;

    public void Add(LevelRound round)
    {
        _frameMs.AddRange(round.FrameMs);
        _wallTicks += round.WallTicks;
        _steadyBytes += round.SteadyBytes;
        _steadyFramesWithBytes += round.SteadyFramesWithBytes;
        _steadyGen0 += round.SteadyGen0;
        _gen2 += round.Gen2;
        _rounds++;
    }

    public LevelFigures Figures()
    {
        double[] sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        double wallSeconds = _wallTicks / (double)Stopwatch.Frequency;
        double gameSeconds = _frameMs.Count * (double)HeadlessHost.FrameTime;
        int steadyFrames = _rounds * LevelPlayMeasurement.SteadyFrames;
        return new LevelFigures(
            name,
            _frameMs.Count,
            wallSeconds * 1000.0 / _frameMs.Count,
            Percentile.OfSorted(sorted, 50),
            Percentile.OfSorted(sorted, 99),
            sorted[^1],
            gameSeconds / wallSeconds,
            _steadyBytes / (double)steadyFrames,
            _steadyFramesWithBytes,
            steadyFrames,
            _steadyGen0,
            _gen2);
    }
}
