/*
 * Accumulates one level's counted rounds and turns the totals into its figures. The measurement
 * loop calls Add for a round that held play and Refuse for one that did not, then reads Rounds and
 * asks for Figures only when it is above zero. Sums are pooled across rounds, so averages weigh
 * every frame equally.
 */
using System.Diagnostics;
using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Bench;

/// <summary>Pools the rounds of one level into its figures.</summary>
internal sealed class LevelRecorder(string name)
{
    /// <summary>
    /// Holds the frames of the stroke too, unlike the byte totals, which start after its release.
    /// </summary>
    private readonly List<double> _frameMs = new();
    private long _wallTicks;
    private long _steadyBytes;
    private int _steadyFrames;
    private int _steadyFramesWithBytes;
    private long _verdictBytes;
    private int _verdictFrames;
    /// <summary>
    /// Despite the name, this includes collections in the verdict's frames.
    /// </summary>
    private int _steadyGen0;
    /// <summary>
    /// Each round counts from before its level is opened, so loading is included.
    /// </summary>
    private int _gen2;
    private int _rounds;
    private int _refused;

    public int Rounds => _rounds;

    public void Add(LevelRound round)
    {
        _frameMs.AddRange(round.FrameMs);
        _wallTicks += round.WallTicks;
        _steadyBytes += round.SteadyBytes;
        _steadyFrames += round.SteadyFrames;
        _steadyFramesWithBytes += round.SteadyFramesWithBytes;
        _verdictBytes += round.VerdictBytes;
        _verdictFrames += round.VerdictFrames;
        _steadyGen0 += round.Gen0AfterStroke;
        _gen2 += round.Gen2;
        _rounds++;
    }

    /// <summary>A round played but not counted (it held no play).</summary>
    public void Refuse() => _refused++;

    /// <summary>
    /// Needs at least one added round: with no frames, taking the last sorted element throws.
    /// </summary>
    public LevelFigures Figures()
    {
        double[] sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        double wallSeconds = _wallTicks / (double)Stopwatch.Frequency;
        // Simulated time, at a fixed step per frame; divided by wall time it gives the speed, so
        // 20 s simulated in 0.1 s is 200 x realtime.
        double gameSeconds = _frameMs.Count * (double)HeadlessHost.FrameTime;
        return new LevelFigures(
            name,
            _frameMs.Count,
            wallSeconds * 1000.0 / _frameMs.Count,
            Percentile.OfSorted(sorted, 50),
            Percentile.OfSorted(sorted, 99),
            sorted[^1],
            gameSeconds / wallSeconds,
            _steadyFrames > 0 ? _steadyBytes / (double)_steadyFrames : 0,
            _steadyFramesWithBytes,
            _steadyFrames,
            _verdictFrames > 0 ? _verdictBytes / (double)_verdictFrames : 0,
            _verdictFrames,
            _steadyGen0,
            _rounds * LevelPlayMeasurement.SteadyFrames,
            _gen2,
            _rounds,
            _refused);
    }
}
