using Inkshield.Analysis;
using Inkshield.Cli;
using Inkshield.Game.Editor;

namespace Inkshield.Commands;

/// <summary>
/// The editor's analysis of a save, in a process of its own: the game's window starts this command
/// (see <see cref="EditorAnalysis"/>), so that the collections of all that the analysis allocates
/// stop this process's threads, never the window's frame.
/// </summary>
public sealed class EditorAnalysisCommand : ICommand
{
    private static readonly string[] s_valueOptions = ["--level-file", "--game-data", "--cache-dir", "--jobs"];
    private static readonly string[] s_flags = ["--shipped", "--until-stdin-closes"];

    private readonly string _dataRoot;

    public EditorAnalysisCommand()
        : this(GamePaths.DataRoot)
    {
    }

    /// <summary>Plays the levels of the data folder <paramref name="dataRoot"/> unless --game-data names another.</summary>
    public EditorAnalysisCommand(string dataRoot)
    {
        _dataRoot = dataRoot;
    }

    public string Name => "editor-analysis";

    public string Summary => "the editor's analysis of a saved level, as the game window runs it";

    public string Usage => """
        usage: inkshield editor-analysis (--level-file F | --shipped) [--cache-dir DIR]
                                         [--game-data DIR] [--jobs J] [--until-stdin-closes]

        What the editor runs at a save, in a process of its own; 'inkshield analyze' tells more.
        With --level-file, plays the candidates against the level F, as 'analyze --level-file F'
        does (its robustness with the solution file beside it), and prints its figures on one
        JSON line; then, when a candidate wins it, compares its winners with the shipped levels'
        and prints the shipped level it is nearly identical to (Jaccard index at least 0.8), or
        null, on a second line.
        With --shipped, only measures the shipped levels' winners, as a first save would.
        The shipped levels' winners are kept in DIR/shipped-winners.json and read from there while
        the game's data and program are the same; a process measuring them into DIR is waited for.

          --level-file F        the level to measure
          --shipped             measure the shipped levels' winners into --cache-dir
          --cache-dir DIR       where the shipped levels' winners are kept (not kept without it)
          --game-data DIR       the game's data folder to play (default: the packaged one)
          --jobs J              runtimes playing at once (default: one per core but one)
          --until-stdin-closes  end at once when standard input closes: the editor holds it
                                open, so the analysis ends with the game however the game ends

        Exit 0; 2 with a one-line message for bad arguments or a level that cannot be played.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, s_flags);
        string? levelFile = reader.String("--level-file");
        bool shippedOnly = reader.Has("--shipped");
        if ((levelFile is null) == !shippedOnly)
        {
            throw new UsageException($"{Name}: give --level-file F or --shipped, one of them");
        }

        if (levelFile is not null && !File.Exists(levelFile))
        {
            throw new UsageException($"{Name}: level file '{levelFile}' does not exist");
        }

        string dataRoot = reader.String("--game-data") ?? _dataRoot;
        if (!Directory.Exists(dataRoot))
        {
            throw new UsageException($"{Name}: game data folder '{dataRoot}' does not exist");
        }

        string? cacheDir = reader.String("--cache-dir");
        int jobs = Math.Min(reader.PositiveInt("--jobs") ?? Math.Max(1, Environment.ProcessorCount - 1), Environment.ProcessorCount);
        if (reader.Has("--until-stdin-closes"))
        {
            EndWhenStdinCloses();
        }

        if (shippedOnly)
        {
            stdout.WriteLine(AnalysisAnswers.Shipped(ShippedWinners.Load(dataRoot, cacheDir, jobs).Levels.Count));
            return 0;
        }

        string file = Path.GetFullPath(levelFile!);
        LevelReport report = Measure(file, dataRoot, jobs);
        stdout.WriteLine(AnalysisAnswers.Figures(Figures(report)));
        stdout.Flush();

        // A level no candidate wins is like no other: its Jaccard index is undefined, and nothing
        // needs measuring.
        ShippedLikeness? likeness = report.WinningIds.Count == 0 ? null
            : ShippedWinners.Load(dataRoot, cacheDir, jobs).MostAlike(report.WinningIds, file, dataRoot);
        stdout.WriteLine(AnalysisAnswers.Likeness(likeness));
        return 0;
    }

    /// <summary>The figures <c>analyze</c> reports for the level, in the editor's terms.</summary>
    public static LevelFigures Figures(LevelReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        int played = report.Strokes.Count - report.Count(AttemptOutcome.Refused);
        return new LevelFigures(played, report.Count(AttemptOutcome.Win), report.WinShare, report.Robustness, CandidateFamily.Shifts.Count, report.Bypassed);
    }

    // The editor shows no seed sensitivity, so the level is played once at the seed, not again at the next.
    private LevelReport Measure(string file, string dataRoot, int jobs)
    {
        try
        {
            return new AnalysisRunner(new AnalysisOptions { LevelFile = file, Jobs = jobs, CheckSeed = false }, dataRoot).Run()[0];
        }
        catch (UsageException e) when (e.Message.StartsWith("simulate: ", StringComparison.Ordinal))
        {
            throw new UsageException($"{Name}: " + e.Message["simulate: ".Length..]);
        }
    }

    // A game killed outright cannot stop its analysis; its end closes the pipe this process reads.
    private static void EndWhenStdinCloses()
    {
        var watch = new Thread(static () =>
        {
            while (Console.In.Read() != -1)
            {
            }

            Environment.Exit(1);
        })
        {
            IsBackground = true,
            Name = "stdin watch",
        };
        watch.Start();
    }
}
