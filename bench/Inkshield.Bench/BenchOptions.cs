namespace Inkshield.Bench;

/// <summary>The command line, and the lengths of the runs it picks.</summary>
internal sealed class BenchOptions
{
    public const string Usage = "usage: Inkshield.Bench [--json] [--quick] [--game PROGRAM] [--only SECTION,...]";

    /// <summary>The parts of the run --only can pick, in the order they run.</summary>
    public static readonly IReadOnlyList<string> Sections = ["scene", "levels", "draw", "window", "cpu", "startup", "load", "line", "bees", "menu", "my_levels", "analyze", "editor"];

    private readonly HashSet<string>? _only;

    private BenchOptions(bool json, bool quick, string? game, HashSet<string>? only)
    {
        Json = json;
        Quick = quick;
        Game = game ?? BuiltGame();
        _only = only;
    }

    /// <summary>The game program whose start is timed: by default the build of src/Inkshield beside this one.</summary>
    public string Game { get; }

    /// <summary>Times each start is measured, the game's and the bare window's alike.</summary>
    public int StartupRuns => Quick ? 2 : 7;

    /// <summary>One JSON line of figures on stdout instead of the table.</summary>
    public bool Json { get; }

    /// <summary>A much shorter run that only shows the program works; its figures are rough.</summary>
    public bool Quick { get; }

    /// <summary>
    /// The synthetic scene is measured in full only when it is part of the run; left out by --only,
    /// it still runs in its short form, since the report is built around it.
    /// </summary>
    private bool ShortScene => Quick || !Runs("scene");

    /// <summary>Wall seconds of warm-up, so the measured code runs fully optimised.</summary>
    public double WarmupSeconds => ShortScene ? 0.5 : 3.0;

    /// <summary>Game seconds of one timed run of the scene, from the drop to well after it settles.</summary>
    public int TimedGameSeconds => ShortScene ? 5 : 60;

    /// <summary>Timed runs of the scene, each followed (or preceded, alternately) by one of the bare world.</summary>
    public int TimedRounds => ShortScene ? 1 : 3;

    /// <summary>Whether the named section is measured in this run (all of them unless --only names some).</summary>
    public bool Runs(string section) => _only is null || _only.Contains(section);

    /// <summary>The sections --only picked, for the report's notes; null when the run is whole.</summary>
    public string? OnlyText => _only is null ? null : string.Join(",", Sections.Where(_only.Contains));

    /// <summary>
    /// Where allocations and phases are counted. The first, after the first contacts have filled the
    /// physics pools, has the bodies falling and piling up and gives the headline figures; the second
    /// has them all asleep, which is what most frames of a level look like.
    /// </summary>
    public IReadOnlyList<FrameWindow> Windows => ShortScene
        ? [new FrameWindow("falling", 30, 120), new FrameWindow("later", 240, 60)]
        : [new FrameWindow("falling", 60, 600), new FrameWindow("settled", 1800, 600)];

    public ulong Seed => SceneLayout.DefaultSeed;

    /// <summary>Parses the arguments, or returns null and an error line for anything else.</summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        bool json = false;
        bool quick = false;
        string? game = null;
        HashSet<string>? only = null;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--game" when i + 1 < args.Length:
                    game = Path.GetFullPath(args[++i]);
                    break;
                case "--only" when i + 1 < args.Length:
                    only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
                    string? unknown = only.FirstOrDefault(section => !Sections.Contains(section));
                    if (unknown is not null || only.Count == 0)
                    {
                        error = $"--only takes sections from {string.Join(",", Sections)}, not '{unknown ?? args[i]}'";
                        return null;
                    }

                    break;
                case "--json":
                    json = true;
                    break;
                case "--quick":
                    quick = true;
                    break;
                default:
                    error = $"unknown option '{arg}'; {Usage}";
                    return null;
            }
        }

        return new BenchOptions(json, quick, game, only);
    }

    // The bench runs from bench/Inkshield.Bench/bin/CONFIGURATION/FRAMEWORK/; the game was built
    // beside it, in the same configuration, by the bench's own reference to it.
    private static string BuiltGame()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent?.Name ?? "Release";
        string game = Path.Combine("src", "Inkshield", "bin", configuration, framework, "inkshield.dll");
        for (DirectoryInfo? dir = output; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, game)))
            {
                return Path.Combine(dir.FullName, game);
            }
        }

        return game;
    }
}
