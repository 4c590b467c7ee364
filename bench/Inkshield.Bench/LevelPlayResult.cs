using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Bench;

/// <summary>All shipped levels' figures; the heaviest level is the one whose frames cost most on average.</summary>
internal sealed record LevelPlayResult(IReadOnlyList<LevelFigures> Levels, int Rounds)
{
    public LevelFigures Heaviest => MaxBy(static l => l.FrameMsMean);

    public LevelFigures WorstP99 => MaxBy(static l => l.FrameMsP99);

    public LevelFigures MostAllocating => MaxBy(static l => l.SteadyAllocBytesPerFrame);

    /// <summary>Gen-0 collections per minute of steady play, over every level's steady frames.</summary>
    public double Gen0PerMinute
    {
        get
        {
            int gen0 = 0;
            int frames = 0;
            foreach (LevelFigures l in Levels)
            {
                gen0 += l.SteadyGen0;
                frames += l.SteadyFrames;
            }

            return gen0 / (frames * (double)HeadlessHost.FrameTime / 60.0);
        }
    }

    public int Gen2DuringLevels
    {
        get
        {
            int gen2 = 0;
            foreach (LevelFigures l in Levels)
            {
                gen2 += l.Gen2;
            }

            return gen2;
        }
    }

    private LevelFigures MaxBy(Func<LevelFigures, double> key)
    {
        LevelFigures best = Levels[0];
        foreach (LevelFigures l in Levels)
        {
            if (key(l) > key(best))
            {
                best = l;
            }
        }

        return best;
    }
}
