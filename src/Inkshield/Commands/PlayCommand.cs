/*
 * Opens the game window and runs it until it closes, both for play and for the editor, which
 * shares OpenWindow and BeginOrRefuse. Run settles the level options and passes an opening action;
 * OpenWindow resolves the data folder, checks the display and the launch scene, claims the folder,
 * and builds a RaylibHost that runs the action. Bad arguments leave as a UsageException, while a
 * missing display, missing data or damaged data print one line on stderr and return 1.
 */
using Inkshield.Analysis;
using Inkshield.Backends.Raylib;
using Inkshield.Cli;
using Inkshield.Engine;
using Inkshield.Engine.Services;
using Inkshield.Platform;

namespace Inkshield.Commands;

public sealed class PlayCommand : ICommand
{
    private static readonly string[] s_valueOptions = ["--data-dir", "--level", "--level-file"];
    private static readonly string[] s_flags = ["--fullscreen", "--verbose"];

    public string Name => "play";

    public string Summary => "open the game window (the default command)";

    public string Usage => """
        usage: inkshield [play] [--data-dir DIR] [--level N | --level-file F] [--fullscreen] [--verbose]

        Opens the game window and starts the game at scene "Loading".

          --data-dir DIR  the player data folder (saved progress, log); by default
                          $INKSHIELD_DATA_DIR, else $XDG_DATA_HOME/inkshield, else ~/.local/share/inkshield
          --level N       start at level N (1-based)
          --level-file F  add the level file F to "My levels" (a level template, or a shared
                          level file with its solution) and show it there, as a file dropped
                          onto the window is; a file that fails the shared-level checks is
                          refused with one message naming the problem, and nothing is kept
          --fullscreen    start borderless on the whole screen
          --verbose       show every log line on stderr, not only warnings and errors
                          (the log file in the data folder always has them all)

        In the window: F11 or Alt+Enter toggles fullscreen; the window's close button quits, and so
        do SIGTERM, SIGINT and SIGHUP (exit 0, everything saved).
        Needs a display with OpenGL; without one, or without the game's data, it exits 1 (try
        xvfb-run -a inkshield play). A data folder another game uses is exit 2; one that cannot be
        made is played without saving, as the window then says.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, s_flags);
        int? level = reader.PositiveInt("--level");
        string? levelFile = reader.String("--level-file");
        if (levelFile is not null)
        {
            if (level is not null)
            {
                // Both options choose what is shown first, so neither could be honoured without
                // dropping the other.
                throw new UsageException("play: give --level N or --level-file F, not both");
            }

            if (!File.Exists(levelFile))
            {
                throw new UsageException($"play: level file '{levelFile}' does not exist");
            }

            // From here on the path no longer depends on the current directory, which matters
            // because it is used later, inside the opening action.
            levelFile = Path.GetFullPath(levelFile);
        }

        return OpenWindow(Name, reader, runtime =>
        {
            // The launch has to begin before the file is reported, as the report goes through the
            // running game's handling of dropped files. The level file is not passed to the
            // launch, so level is null in that case.
            BeginOrRefuse(runtime, level);
            if (levelFile is not null)
            {
                runtime.FileDrops.Report(levelFile);
            }
        }, stderr);
    }

    /// <summary>
    /// Opens the game window on the data folder that <paramref name="reader"/>'s --data-dir names,
    /// with its --fullscreen and --verbose, and runs it until it closes; <paramref name="opening"/>
    /// starts the game in the first frame.
    /// </summary>
    internal static int OpenWindow(string command, ArgumentReader reader, Action<Runtime> opening, TextWriter stderr)
    {
        string dataDir;
        try
        {
            // The environment is passed in as a lookup function, so Resolve can fall back on
            // variables when --data-dir is absent. A folder it cannot settle is the caller's
            // mistake and is reported under the name of the command that was run, play or edit.
            dataDir = DataDirectory.Resolve(reader.String("--data-dir"), Environment.GetEnvironmentVariable);
        }
        catch (InvalidOperationException ex)
        {
            throw new UsageException($"{command}: {ex.Message}");
        }

        // The display and the launch scene are checked before the folder is claimed, so a start
        // that cannot succeed does not hold the player's data.
        string? problem = DisplayCheck.ProblemHoldingConnection();
        if (problem is not null)
        {
            stderr.WriteLine($"inkshield: {problem}");
            return 1;
        }

        // Without its launch scene the window would open and stay blank for good.
        string launchScene = Path.Combine(GamePaths.DataRoot, "Scenes", GameLaunch.FirstScene + ".json");
        if (!File.Exists(launchScene))
        {
            stderr.WriteLine($"inkshield: the game's data is missing: {launchScene} does not exist; reinstall the game");
            return 1;
        }

        using DataFolderLock? claim = PlayDataFolder.Claim(dataDir, stderr);
        // Disposal runs in reverse: the host goes first, at the end of the try block, then the
        // signal handling, and the folder claim last. The folder therefore stays claimed while the
        // host shuts down. A null claim is skipped by using, and the game still runs.
        using var signals = new QuitSignals();
        try
        {
            using var host = new RaylibHost(new RaylibHostOptions
            {
                DataRoot = GamePaths.DataRoot,
                UserDataDir = dataDir,
                Registry = GameRegistry.Create(),
                Preload = GameLaunch.ScenesToPreload,
                Opening = opening,
                WorkAhead = GameLaunch.WorkAhead,
                AttachServices = static runtime =>
                {
                    // Services are attached through this callback because they need the runtime,
                    // which the host creates; the opener also writes to that runtime's log.
                    PlatformServices.Attach(runtime, new PlatformServicesOptions { Opener = new OsOpener(runtime.Log) });
                    EditorAnalysis.Attach(runtime);
                },
                Fullscreen = reader.Has("--fullscreen"),
                Verbose = reader.Has("--verbose"),
                Title = GameVersion.WindowTitle,
                WindowClass = GameLaunch.WindowClass,
                IconSprite = GameLaunch.IconSprite,
                LogFileName = GameLaunch.LogFileName,
            });
            // Signals are tied to the host before its loop starts, since Run returns only when the
            // window has closed. A quit signal thus asks for the same orderly close, and the
            // method goes on to return 0.
            signals.CloseWith(host.RequestClose);
            host.Run();
        }
        catch (WindowUnavailableException e)
        {
            stderr.WriteLine($"inkshield: {e.Message}");
            return 1;
        }
        catch (DamagedDataException e)
        {
            // This catches what BeginOrRefuse throws from inside the opening action, so damaged
            // data ends in one line and not in a stack trace.
            stderr.WriteLine($"inkshield: {e.Message}");
            return 1;
        }

        return 0;
    }

    // A launch scene that does not load leaves nothing to play and nothing to show.
    internal static void BeginOrRefuse(Runtime runtime, int? level)
    {
        GameLaunch.Begin(runtime, level);
        // The check relies on Begin having loaded its scene by the time it returns. If the current
        // scene bears another name the load failed, and the exception ends the host's run.
        if (runtime.Scene.Name != GameLaunch.FirstScene)
        {
            throw new DamagedDataException($"the game's data is damaged: its scene \"{GameLaunch.FirstScene}\" does not load (the line above says why); reinstall the game");
        }
    }
}
