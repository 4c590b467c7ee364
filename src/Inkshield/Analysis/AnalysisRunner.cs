using System.Diagnostics;
using System.Numerics;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Game.Editor;

namespace Inkshield.Analysis;

/// <summary>
/// Plays the candidate family, the harmless stroke and the shifted solution against every level
/// asked for, on <see cref="AnalysisOptions.Jobs"/> runtimes at once (a <see cref="SessionCrew"/>).
/// Every attempt starts from a fresh scene and a reseeded generator, so which runtime plays it,
/// and in what order, changes nothing: the result is the same for any number of jobs.
/// </summary>
public sealed class AnalysisRunner
{
    private readonly AnalysisOptions _options;
    private readonly string _dataRoot;
    private SessionCrew? _crew;

    public AnalysisRunner(AnalysisOptions options, string dataRoot)
    {
        _options = options;
        _dataRoot = dataRoot;
    }

    /// <summary>Attempts played by the last <see cref="Run"/>, and the wall time it took.</summary>
    public int AttemptsPlayed { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    /// <summary>The chapters of the level list, read by the last <see cref="Run"/>.</summary>
    public IReadOnlyList<Chapter> Chapters { get; private set; } = [];

    public IReadOnlyList<LevelReport> Run()
    {
        var clock = Stopwatch.StartNew();
        AttemptsPlayed = 0;
        using var crew = new SessionCrew(_options.Jobs, NewSession);
        _crew = crew;
        try
        {
            return RunWithCrew(clock);
        }
        finally
        {
            _crew = null;
        }
    }

    private IReadOnlyList<LevelReport> RunWithCrew(Stopwatch clock)
    {
        (IReadOnlyList<string> list, Chapters) = WithSession(s => (s.LevelList, s.Chapters));
        int[] numbers = LevelNumbers(list.Count);

        // The first level's own answer, played everywhere, shows how many levels one trick still wins.
        Stroke? first = list.Count == 0 ? null : LoadSolution(SolutionFile.PathOf(_dataRoot, list[0]), SolutionFile.ShownPathOf(list[0]));
        Plan[] plans = RunJobs(numbers, (session, number) => PlanFor(session, number, list, first));
        AttemptResult[][] played = PlayAll(plans.Select(p => p.Attempts).ToArray());

        // Only a candidate whose play drew on chance can end otherwise with the next seed.
        var replays = new List<Attempt>[plans.Length];
        for (int p = 0; p < plans.Length; p++)
        {
            replays[p] = _options.CheckSeed ? plans[p].ReplaysAtNextSeed(played[p]) : [];
        }

        AttemptResult[][] replayed = PlayAll(replays);
        var reports = new List<LevelReport>(plans.Length);
        for (int p = 0; p < plans.Length; p++)
        {
            reports.Add(plans[p].Report(played[p], _options.CheckSeed ? replayed[p] : null));
        }

        Elapsed = clock.Elapsed;
        return reports;
    }

    // Plays every level's attempts on the jobs at once; the results come back per level, in order.
    private AttemptResult[][] PlayAll(IReadOnlyList<IReadOnlyList<Attempt>> perLevel)
    {
        var all = new List<Attempt>();
        foreach (IReadOnlyList<Attempt> level in perLevel)
        {
            all.AddRange(level);
        }

        AttemptResult[] results = RunJobs(all, (session, a) => session.Play(a.Level, a.Stroke, a.Seed));
        AttemptsPlayed += all.Count;
        var split = new AttemptResult[perLevel.Count][];
        int next = 0;
        for (int i = 0; i < perLevel.Count; i++)
        {
            split[i] = results[next..(next + perLevel[i].Count)];
            next += perLevel[i].Count;
        }

        return split;
    }

    private int[] LevelNumbers(int listed)
    {
        if (_options.LevelFile is not null)
        {
            return [_options.Level ?? 1];
        }

        if (_options.Level is int only)
        {
            return only <= listed
                ? [only]
                : throw new Cli.UsageException($"analyze: --level {only} is past the end of the level list ({listed} levels)");
        }

        return Enumerable.Range(1, listed).ToArray();
    }

    private Plan PlanFor(LevelSession session, int number, IReadOnlyList<string> list, Stroke? first)
    {
        if (number > list.Count)
        {
            throw new Cli.UsageException($"analyze: --level {number} is past the end of the level list ({list.Count} levels)");
        }

        LevelSurvey survey = session.Survey(number);
        string name = session.LevelName ?? list[number - 1];
        // A level file laid out as the campaign's has its solutions in Solutions/ beside it.
        string? campaignSolution = _options.LevelFile is string levelFile ? SolutionFile.BesideLevelFile(levelFile, name) : SolutionFile.PathOf(_dataRoot, name);
        Stroke? solution = _options.LevelFile is string file ? LoadSolutionBeside(file) ?? LoadSolution(campaignSolution) : LoadSolution(campaignSolution, SolutionFile.ShownPathOf(name));
        string? idea = campaignSolution is not null ? SolutionIdea.OfFile(campaignSolution) : null;
        return new Plan(number, _options.LevelFile, name, survey, Pick(CandidateFamily.For(survey.Landmarks)), CandidateFamily.Harmless(survey.Landmarks), solution, first, idea, _options.Seed);
    }

    // A level without a solution file is analysed all the same; a damaged one is a content fault.
    private static Stroke? LoadSolution(string? path, string? shownAs = null)
    {
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return SolutionFile.Load(path, shownAs).Solution;
        }
        catch (FormatException e)
        {
            throw new Cli.UsageException($"analyze: {e.Message}");
        }
    }

    // A player's level keeps its proof beside it, as the editor saves it, and a shared level file
    // inside it; without one, robustness is unknown.
    private static Stroke? LoadSolutionBeside(string levelFile)
    {
        try
        {
            return SharedLevelFile.Read(levelFile).Solution;
        }
        catch (FormatException e)
        {
            throw new Cli.UsageException($"analyze: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Cli.UsageException($"analyze: {levelFile}: cannot be read ({e.Message})");
        }
    }

    // An even spread over the family keeps every recipe in a shortened run.
    private IReadOnlyList<Candidate> Pick(IReadOnlyList<Candidate> family)
    {
        if (_options.Strokes is not int k || k >= family.Count)
        {
            return family;
        }

        var picked = new List<Candidate>(k);
        for (int i = 0; i < k; i++)
        {
            picked.Add(family[(int)((long)i * family.Count / k)]);
        }

        return picked;
    }

    private T WithSession<T>(Func<LevelSession, T> work)
    {
        T result = default!;
        Crew.RunOn(1, session => result = work(session));
        return result;
    }

    private SessionCrew Crew => _crew ?? throw new InvalidOperationException("The runtimes play only while the analysis runs.");

    private LevelSession NewSession() => new(_dataRoot, _options.LevelFile, _options.Level ?? 1);

    // Each job is one runtime of the crew, taking the next item until none is left; results land
    // at their item's index.
    private TResult[] RunJobs<TItem, TResult>(IReadOnlyList<TItem> items, Func<LevelSession, TItem, TResult> play)
    {
        var results = new TResult[items.Count];
        int next = -1;
        Crew.RunOn(items.Count, session =>
        {
            for (int i = Interlocked.Increment(ref next); i < items.Count; i = Interlocked.Increment(ref next))
            {
                results[i] = play(session, items[i]);
            }
        });
        return results;
    }

    private sealed record Attempt(int Level, Stroke Stroke, ulong Seed);

    // The attempts of one level in a fixed order: each candidate, the harmless stroke, the solution
    // and its shifts, the first level's solution; then, at the next seed, the candidates that drew
    // on chance.
    private sealed class Plan
    {
        private readonly int _number;
        private readonly string? _file;
        private readonly string _name;
        private readonly LevelSurvey _survey;
        private readonly IReadOnlyList<Candidate> _candidates;
        private readonly Candidate _harmless;
        private readonly Stroke? _solution;
        private readonly Stroke? _first;
        private readonly string? _idea;
        private readonly ulong _seed;

        public Plan(int number, string? file, string name, LevelSurvey survey, IReadOnlyList<Candidate> candidates, Candidate harmless, Stroke? solution, Stroke? first, string? idea, ulong seed)
        {
            _number = number;
            _file = file;
            _name = name;
            _survey = survey;
            _candidates = candidates;
            _harmless = harmless;
            _solution = solution;
            _first = first;
            _idea = idea;
            _seed = seed;
            var attempts = new List<Attempt>(candidates.Count + 10);
            foreach (Candidate c in candidates)
            {
                attempts.Add(new Attempt(number, c.ToStroke(), seed));
            }

            attempts.Add(new Attempt(number, harmless.ToStroke(), seed));
            if (solution is not null)
            {
                attempts.Add(new Attempt(number, solution, seed));
                foreach (Vector2 shift in CandidateFamily.Shifts)
                {
                    attempts.Add(new Attempt(number, solution with { Points = CandidateFamily.Shifted(solution.Points, shift) }, seed));
                }
            }

            if (first is not null)
            {
                attempts.Add(new Attempt(number, first, seed));
            }

            Attempts = attempts;
        }

        public IReadOnlyList<Attempt> Attempts { get; }

        public List<Attempt> ReplaysAtNextSeed(AttemptResult[] played)
        {
            var replays = new List<Attempt>();
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (played[i].UsedChance)
                {
                    replays.Add(new Attempt(_number, _candidates[i].ToStroke(), _seed + 1));
                }
            }

            return replays;
        }

        // Without replays (null), every candidate counts as ending alike at the next seed.
        public LevelReport Report(AttemptResult[] played, AttemptResult[]? replayed)
        {
            int n = _candidates.Count;
            var strokes = new StrokeResult[n];
            int next = 0;
            for (int i = 0; i < n; i++)
            {
                AttemptOutcome other = played[i].UsedChance && replayed is not null ? replayed[next++].Outcome : played[i].Outcome;
                strokes[i] = new StrokeResult(_candidates[i], played[i].Outcome, other);
            }

            return new LevelReport
            {
                Number = _number,
                File = _file,
                Name = _name,
                Mode = _survey.Mode,
                Outline = _survey.Outline,
                Strokes = strokes,
                Harmless = _harmless,
                HarmlessOutcome = played[n].Outcome,
                Solution = _solution,
                SolutionOutcome = _solution is null ? null : played[n + 1].Outcome,
                ShiftOutcomes = _solution is null ? [] : played[(n + 2)..(n + 2 + CandidateFamily.Shifts.Count)].Select(r => r.Outcome).ToArray(),
                FirstSolutionOutcome = _first is null ? null : played[^1].Outcome,
                Idea = _idea,
            };
        }
    }
}
