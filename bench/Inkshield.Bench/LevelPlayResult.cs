using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Bench;

/// <summary>
/// All shipped levels' figures; the heaviest level is the one whose frames cost most on average.
/// <paramref name="RoundsWithoutPlay"/> rounds were played but not counted (see <see cref="LevelPlay.HeldPlay"/>).
/// </summary>
internal sealed record LevelPlayResult(IReadOnlyList<LevelFigures> Levels, int Rounds, int RoundsWithoutPlay)
{
    public LevelFigures Heaviest => MaxBy(static l => l.FrameMsMean);

    public LevelFigures WorstP99 => MaxBy(static l => l.FrameMsP99);

    public LevelFigures MostAllocating => MaxBy(static l => l.SteadyAllocBytesPerFrame);

    public LevelFigures MostAllocatingAfterVerdict => MaxBy(static l => l.VerdictAllocBytesPerFrame);

    /// <summary>Steady frames of all levels together, the frames the allocation figure averages over.</summary>
    public int SteadyFrames
    {
        get
        {
            int frames = 0;
            foreach (LevelFigures l in Levels)
            {
                frames += l.SteadyFrames;
            }

            return frames;
        }
    }

    /// <summary>Gen-0 collections per minute of play after the stroke, over every level.</summary>
    public double Gen0PerMinute
    {
        get
        {
            int gen0 = 0;
            int frames = 0;
            foreach (LevelFigures l in Levels)
            {
                gen0 += l.Gen0AfterStroke;
                frames += l.FramesAfterStroke;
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
