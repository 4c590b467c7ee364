namespace Inkshield.Analysis;

/// <summary>
/// How the analysed levels relate: how alike each pair is (the Jaccard index of their winning
/// candidate sets), the groups of near-identical levels, which of them the first level's solution
/// also wins, how many winning ideas their solutions name, and the difficulty curve in play order.
/// </summary>
public sealed class LevelComparison
{
    /// <summary>Two levels at least this alike are near-identical: nearly every stroke that wins one wins the other.</summary>
    public const double NearIdentical = 0.8;

    private LevelComparison(IReadOnlyList<LevelPair> pairs, IReadOnlyList<IReadOnlyList<LevelReport>> groups, double? rankCorrelation, double? meanStep, IReadOnlyList<ChapterMean> chapters, IReadOnlyList<LevelReport> firstSolutionPlayed, IReadOnlyList<string> ideas, int levelsNamingAnIdea)
    {
        FirstSolutionPlayed = firstSolutionPlayed;
        FirstSolutionWins = firstSolutionPlayed.Where(l => l.FirstSolutionOutcome == AttemptOutcome.Win).ToList();
        Ideas = ideas;
        LevelsNamingAnIdea = levelsNamingAnIdea;
        Chapters = chapters;
        Pairs = pairs;
        Groups = groups;
        RankCorrelation = rankCorrelation;
        MeanStep = meanStep;
    }

    /// <summary>Every pair of levels, in play order.</summary>
    public IReadOnlyList<LevelPair> Pairs { get; }

    /// <summary>Levels joined by chains of near-identical pairs; a level alike to none is in no group.</summary>
    public IReadOnlyList<IReadOnlyList<LevelReport>> Groups { get; }

    /// <summary>
    /// Spearman's rank correlation of level number against win share: near -1 when later levels are
    /// won by fewer strokes, as a difficulty curve should be; null for fewer than three levels.
    /// </summary>
    public double? RankCorrelation { get; }

    /// <summary>The mean change of win share from one level to the next, in points of 100; null for one level.</summary>
    public double? MeanStep { get; }

    /// <summary>The mean win share of each chapter that has analysed levels, in order: a curve should fall from one to the next.</summary>
    public IReadOnlyList<ChapterMean> Chapters { get; }

    /// <summary>The levels the first level's shipped solution was played on: all of them, or none when that level has no solution.</summary>
    public IReadOnlyList<LevelReport> FirstSolutionPlayed { get; }

    /// <summary>The levels, in play order, that the first level's shipped solution wins: the trick a player learns first should not win many.</summary>
    public IReadOnlyList<LevelReport> FirstSolutionWins { get; }

    /// <summary>The distinct winning ideas the levels' solution files name, in order of first naming.</summary>
    public IReadOnlyList<string> Ideas { get; }

    /// <summary>How many of the levels name an idea in their solution file.</summary>
    public int LevelsNamingAnIdea { get; }

    /// <summary>The ideas that more than one level names, in order of first naming, each with its levels in play order.</summary>
    public IReadOnlyList<SharedIdea> SharedIdeas { get; private init; } = [];

    public static LevelComparison Of(IReadOnlyList<LevelReport> levels, IReadOnlyList<Chapter> chapters)
    {
        var pairs = new List<LevelPair>();
        var parent = Enumerable.Range(0, levels.Count).ToArray();
        IReadOnlySet<string>[] wins = levels.Select(l => l.WinningIds).ToArray();
        for (int i = 0; i < levels.Count; i++)
        {
            for (int j = i + 1; j < levels.Count; j++)
            {
                double? similarity = Jaccard(wins[i], wins[j]);
                pairs.Add(new LevelPair(levels[i], levels[j], similarity));
                if (similarity >= NearIdentical)
                {
                    parent[Root(parent, i)] = Root(parent, j);
                }
            }
        }

        var groups = levels.Select((level, i) => (level, root: Root(parent, i)))
            .GroupBy(x => x.root)
            .Where(g => g.Count() > 1)
            .Select(g => (IReadOnlyList<LevelReport>)g.Select(x => x.level).ToList())
            .OrderBy(g => g[0].Number)
            .ToList();

        double[] shares = levels.Select(l => l.WinShare).ToArray();
        double? step = null;
        if (levels.Count > 1)
        {
            double sum = 0;
            for (int i = 1; i < shares.Length; i++)
            {
                sum += Math.Abs(shares[i] - shares[i - 1]);
            }

            step = 100 * sum / (shares.Length - 1);
        }

        double? rho = levels.Count < 3 ? null : Spearman(levels.Select(l => (double)l.Number).ToArray(), shares);
        var means = new List<ChapterMean>();
        foreach (Chapter chapter in chapters)
        {
            double[] inChapter = levels.Where(l => l.File is null && l.Number >= chapter.FirstLevel && l.Number <= chapter.LastLevel).Select(l => l.WinShare).ToArray();
            if (inChapter.Length > 0)
            {
                means.Add(new ChapterMean(chapter, inChapter.Length, inChapter.Average()));
            }
        }

        List<LevelReport> firstPlayed = levels.Where(l => l.FirstSolutionOutcome is not null).ToList();
        List<string> ideas = levels.Select(l => l.Idea).OfType<string>().Distinct(StringComparer.Ordinal).ToList();
        List<SharedIdea> shared = levels.Where(l => l.Idea is not null)
            .GroupBy(l => l.Idea!, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => new SharedIdea(g.Key, g.ToList()))
            .ToList();
        return new LevelComparison(pairs, groups, rho, step, means, firstPlayed, ideas, levels.Count(l => l.Idea is not null)) { SharedIdeas = shared };
    }

    /// <summary>Shared winners over all winners; null when neither level is won by any candidate, which says nothing about likeness.</summary>
    public static double? Jaccard(IReadOnlySet<string> a, IReadOnlySet<string> b)
    {
        int union = a.Count + b.Count;
        if (union == 0)
        {
            return null;
        }

        int shared = a.Count(b.Contains);
        return shared / (double)(union - shared);
    }

    /// <summary>Pearson's correlation of the ranks, ties given their mean rank; null when either side does not vary.</summary>
    public static double? Spearman(double[] x, double[] y)
    {
        double[] rx = Ranks(x);
        double[] ry = Ranks(y);
        double mx = rx.Average();
        double my = ry.Average();
        double sxy = 0;
        double sxx = 0;
        double syy = 0;
        for (int i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }

        return sxx == 0 || syy == 0 ? null : sxy / Math.Sqrt(sxx * syy);
    }

    private static double[] Ranks(double[] values)
    {
        int[] order = Enumerable.Range(0, values.Length).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Length];
        for (int start = 0; start < order.Length;)
        {
            int end = start;
            while (end + 1 < order.Length && values[order[end + 1]] == values[order[start]])
            {
                end++;
            }

            for (int k = start; k <= end; k++)
            {
                ranks[order[k]] = ((start + end) / 2.0) + 1;
            }

            start = end + 1;
        }

        return ranks;
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            i = parent[i] = parent[parent[i]];
        }

        return i;
    }
}

/// <summary>How alike two levels are: null when neither is won by any candidate.</summary>
public sealed record LevelPair(LevelReport A, LevelReport B, double? Similarity);
