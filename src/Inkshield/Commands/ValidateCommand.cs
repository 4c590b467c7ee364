/*
 * Checks levels by playing them and reports through a table and the exit code. Run either hands
 * one level file to ValidationRunner.RunFile or lets ValidationRunner.Run take one level or the
 * level list; both paths end in a list of LevelCheck, which ValidationTable prints and the last
 * loop reduces to 0 or 1. Argument errors are thrown as UsageException and become exit code 2 in
 * Program.Run.
 */
using Inkshield.Cli;
using Inkshield.Validation;

namespace Inkshield.Commands;

public sealed class ValidateCommand : ICommand
{
    private static readonly string[] s_valueOptions = ["--level", "--level-file"];

    /// <summary>
    /// Fixed at construction and passed to the runner on both paths, so a file is checked against
    /// the same data folder as the level list.
    /// </summary>
    private readonly string _dataRoot;

    public ValidateCommand()
        : this(GamePaths.DataRoot)
    {
    }

    /// <summary>Checks the levels of the data folder <paramref name="dataRoot"/> instead of the packaged one.</summary>
    public ValidateCommand(string dataRoot)
    {
        _dataRoot = dataRoot;
    }

    public string Name => "validate";

    public string Summary => "play every level with its solution, its miss, the solution shifted and a harmless stroke, and check them";

    public string Usage => """
        usage: inkshield validate [--level N | --level-file FILE]

        Plays every level of the level list headless, as analyze does: with its solution stroke and
        its miss stroke, both from data/Levels/Solutions/<name>.json ({"solution": stroke,
        "miss": stroke}), with the solution shifted by 0.1 and 0.2 m each way along x and y, and with
        a harmless stroke far from everything. Each run ends at the verdict, or 10 s of game time
        after the stroke. Prints a table: level, mode, the solution's outcome and verdict time
        (seconds since the level's first frame), the miss's outcome, the shifts that still win, the
        harmless stroke's outcome, and what is wrong.

          --level N          check only level N (1-based)
          --level-file FILE  check that level file alone, played in level 1's place as
                             simulate plays it, without adding it to the level list. A shared
                             level file ({"level": template, "solution": stroke, "miss": stroke})
                             brings its own strokes, and so does a player level with its
                             FILE.solution.json beside it; any other template is checked with the
                             strokes of Solutions/<name>.json (LevelBees.json is "Bees"). A
                             player's solution may have no miss: the miss column then says
                             "none" and the level is judged on everything else

        Exit 0 when every level loads, is won with its solution and not with its miss, is still won
        under at least 6 of the 8 shifts, and is not won by the harmless stroke; 1 otherwise; 2 with a one-line message for bad arguments or a level list that cannot be read.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, []);
        // Kept nullable instead of defaulting to 1 as simulate does: null means no single level
        // was chosen, and the file branch needs to know whether one was.
        int? level = reader.PositiveInt("--level");
        string? levelFile = reader.String("--level-file");
        IReadOnlyList<LevelCheck> checks;
        if (levelFile is not null)
        {
            // RunFile takes no level number, so one given beside a file is refused rather than
            // silently ignored.
            if (level is not null)
            {
                throw new UsageException("validate: give --level N or --level-file FILE, not both");
            }

            // A folder fails this test as well and gets the same message as a missing file.
            if (!File.Exists(levelFile))
            {
                throw new UsageException($"validate: level file '{levelFile}' does not exist");
            }

            // The single check is wrapped in a list so that the table and the exit code below
            // serve both branches.
            checks = [new ValidationRunner(_dataRoot).RunFile(Path.GetFullPath(levelFile))];
        }
        else
        {
            checks = new ValidationRunner(_dataRoot).Run(level);
        }

        // Written before the results are judged, so the early return below cuts no level from the
        // table.
        ValidationTable.Write(checks, stdout);
        // The first failed check settles the exit code: with passed, failed, passed the third is
        // not looked at.
        foreach (LevelCheck c in checks)
        {
            if (!c.Passed)
            {
                return 1;
            }
        }

        return 0;
    }
}
