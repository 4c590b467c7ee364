/*
 * Plays candidate strokes against the levels and reports how hard and how alike they turn out, as
 * a table or as one JSON document. Run turns the arguments into AnalysisOptions, lets an
 * AnalysisRunner play the levels, and passes the resulting reports to the optional contact sheet,
 * then to LevelComparison, then to the writer chosen by --json. The runner's Chapters,
 * AttemptsPlayed and Elapsed are read only once its own Run has returned. A missing level file,
 * too many jobs or an unwritable sheet ends the command with a UsageException.
 */
using System.Globalization;
using Inkshield.Analysis;
using Inkshield.Cli;

namespace Inkshield.Commands;

public sealed class AnalyzeCommand : ICommand
{
    // Far more runtimes than cores only share the cores; this bound stops a typo from starting thousands.
    private const int MaxJobs = 256;

    /// <summary>
    /// Run asks the reader for these by the same spelling, so a new option needs an entry here, a
    /// read in Run and a line in Usage.
    /// </summary>
    private static readonly string[] s_valueOptions = ["--level", "--level-file", "--strokes", "--seed", "--sheet", "--jobs"];
    private static readonly string[] s_flags = ["--json"];

    private readonly string _dataRoot;

    public AnalyzeCommand()
        : this(GamePaths.DataRoot)
    {
    }

    /// <summary>Analyses the levels of the data folder <paramref name="dataRoot"/> instead of the packaged one.</summary>
    public AnalyzeCommand(string dataRoot)
    {
        _dataRoot = dataRoot;
    }

    public string Name => "analyze";

    public string Summary => "play the standard candidate strokes against the levels and tell how hard and how alike they are";

    public string Usage => """
        usage: inkshield analyze [--level N | --level-file FILE] [--strokes K] [--seed S] [--json]
                                 [--sheet OUT.png] [--jobs J]

        Plays the standard candidate family (docs/levels.md) against every level of the level list,
        headless as simulate plays, each attempt until its verdict or 10 s of game time after the
        stroke: bars, tilted bars, V shapes, domes, wiggles and scribbles at fixed stage positions,
        and roofs, walls, huts, ramps and shields placed against the level's characters, goals and
        hazards. A candidate whose play drew on the random generator is played again at seed S + 1,
        to find outcomes that hang on chance.
        Also plays a harmless stroke far from everything (a level it wins is bypassed) and the
        shipped solution shifted by 0.1 and 0.2 m each way along x and y (its robustness, of 8).

        Prints a table: per level the wins, fails, undecided and refused candidates, the share of
        played candidates that win, the shortest winning ink and the solution's, the robustness,
        the seed-sensitive candidates and the bypass; the winning recipes in words; the groups of
        near-identical levels (Jaccard index of winning candidates at least 0.8), the levels that
        level 1's shipped solution also wins, the count of distinct winning ideas the solution
        files name ("// The idea: ..."), and the difficulty curve (rank correlation of level number
        against win share).

          --level N        only level N (1-based); with --level-file, the level it plays as (default 1)
          --level-file F   analyse the level template F in level N's place
          --strokes K      play at most K candidates per level, spread evenly over the family
          --seed S         seed the randomness with S (default 1)
          --json           print one JSON document instead of the table (docs/levels.md)
          --sheet OUT.png  also write a contact sheet: every level with its candidates drawn over
                           it, green for wins, red for losses, grey for undecided (refused ones
                           left out), and the shipped solution in blue
          --jobs J         runtimes playing at once (default: one per core)

        Exit 0; 2 with a one-line message for bad arguments or a level that cannot be played.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, s_flags);
        string? levelFile = reader.String("--level-file");
        if (levelFile is not null && !File.Exists(levelFile))
        {
            throw new UsageException($"analyze: level file '{levelFile}' does not exist");
        }

        int? jobs = reader.PositiveInt("--jobs");
        // Without --jobs the value is null and the comparison is false, so only a given number is
        // checked: 256 passes, 257 is refused.
        if (jobs > MaxJobs)
        {
            throw new UsageException($"analyze: --jobs takes at most {MaxJobs}, not {jobs}");
        }

        // Level and Strokes stay null when not given, which leaves the choice to the runner, while
        // the seed falls back to 1 and the jobs to one per processor.
        var options = new AnalysisOptions
        {
            Level = reader.PositiveInt("--level"),
            LevelFile = levelFile is null ? null : Path.GetFullPath(levelFile),
            Strokes = reader.PositiveInt("--strokes"),
            Seed = reader.UnsignedLong("--seed") ?? 1,
            Jobs = jobs ?? Environment.ProcessorCount,
        };
        string? sheet = reader.String("--sheet");

        var runner = new AnalysisRunner(options, _dataRoot);
        IReadOnlyList<LevelReport> levels;
        try
        {
            levels = runner.Run();
        }
        catch (UsageException e) when (e.Message.StartsWith("simulate: ", StringComparison.Ordinal))
        {
            // The levels are played by the code behind simulate, whose messages carry that
            // command's name. Only the prefix is swapped, so "simulate: no such level" becomes
            // "analyze: no such level"; a message with another prefix passes the filter untouched.
            throw new UsageException("analyze: " + e.Message["simulate: ".Length..]);
        }

        if (sheet is not null)
        {
            // The sheet is written before anything is printed, so a path that cannot be written
            // ends the command with no table or JSON on stdout.
            WriteSheet(sheet, levels);
        }

        var comparison = LevelComparison.Of(levels, runner.Chapters);
        if (reader.Has("--json"))
        {
            // The timing line belongs to the table branch alone; after the JSON it would stop
            // stdout from being one parsable document.
            stdout.WriteLine(AnalysisJson.ToJson(levels, comparison, options.Seed));
        }
        else
        {
            AnalysisTable.Write(levels, comparison, stdout);
            // The invariant culture keeps the decimal point the same on every machine. 1200
            // attempts in 4 s on 8 jobs end as "1200 strokes in 4.00 s on 8 job(s): 300
            // strokes/s"; the floor of 1e-9 s keeps an elapsed time of zero from being a divisor.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{runner.AttemptsPlayed} strokes in {runner.Elapsed.TotalSeconds:0.00} s on {options.Jobs} job(s): {runner.AttemptsPlayed / Math.Max(runner.Elapsed.TotalSeconds, 1e-9):0} strokes/s"));
        }

        return 0;
    }

    private static void WriteSheet(string path, IReadOnlyList<LevelReport> levels)
    {
        try
        {
            ContactSheet.Write(path, levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file system failures are the user's to mend and become a one-line usage error;
            // other exceptions keep their type and stack trace.
            throw new UsageException($"analyze: cannot write the sheet '{path}': {e.Message}");
        }
    }
}
