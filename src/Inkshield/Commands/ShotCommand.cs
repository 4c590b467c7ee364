/*
 * Takes a screenshot of the real window after a set amount of game time. Run checks the arguments
 * before a window opens, Shoot builds the host and puts a given level file in place, and
 * ShootScene shows the wanted scene, drives the pointer frame by frame and saves the picture. A
 * Shot record carries the checked arguments between them. Frames advance by a fixed time step, so
 * the moment of the picture is counted in frames, whereas the wait for the launch is measured in
 * real time.
 */
using Inkshield.Backends.Raylib;
using Inkshield.Cli;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Input;
using Inkshield.Simulation;

namespace Inkshield.Commands;

public sealed class ShotCommand : ICommand
{
    // Longer than this is surely a typo; the window would sit there for minutes.
    private const double MaxSeconds = 600;

    // A launch that has not asked for its first scene by then is stuck.
    private const double LaunchTimeout = 10;

    private static readonly string[] s_valueOptions = ["--out", "--scene", "--level", "--level-file", "--stroke", "--press", "--at", "--data-dir"];
    /// <summary>
    /// These are the values --scene accepts. Being listed is not enough: Run also looks for the
    /// scene's JSON file in the data folder.
    /// </summary>
    private static readonly string[] s_scenes = ["Menu", "Game", "Demo", Game.Editor.EditorSession.EditorScene, Game.Editor.MyLevelsList.SceneName];

    public string Name => "shot";

    public string Summary => "open the window, take a screenshot some seconds in, and exit";

    public string Usage => """
        usage: inkshield shot --out FILE.png [--scene Menu|Game|Demo|Editor|MyLevels] [--level N] [--level-file FILE]
                              [--stroke FILE] [--press next|restart|menu] [--at S] [--data-dir DIR]

        Runs the real window in frames of exactly 1/60 s, as fast as they draw, and writes the
        picture S seconds in (default 2) as a PNG of 540 x 960 pixels.

          --scene NAME    Menu, Game, Editor or MyLevels: launch the game as "play" does and show that scene once the
                          launch asks for its first scene; Demo: the engine's showcase scene alone.
                          Without it, whatever the launch opens.
          --level N       the level to start at (1-based)
          --level-file F  shows the "Game" scene playing that level template in level N's place
                          (N defaults to 1), as simulate does, without adding it to the level list;
                          with --scene Editor, the editor with that level open
          --stroke FILE   {"start": 0.5, "points": [[x, y], ...]} in world coordinates, drawn with the
                          pointer from the moment the scene is shown
          --press NAME    presses that button of the "Game" scene once it is shown, as simulate does
                          (next: after a win), so the picture can catch what follows: the ad
                          between two levels stays up until its close button is pressed
          --at S          seconds of game time before the picture is taken
          --data-dir DIR  the player data folder; by default a fresh temporary one

        Needs a display; without one it exits 1 (try xvfb-run -a inkshield shot ...).
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, []);
        string output = reader.String("--out") ?? throw new UsageException("shot: give --out FILE.png");
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"shot: --out takes a .png file name, not '{output}'");
        }

        string? scene = reader.OneOf("--scene", s_scenes);
        int? level = reader.PositiveInt("--level");
        string? levelFile = reader.String("--level-file");
        if (levelFile is not null)
        {
            // Only these two scenes take a level file: the game plays it and the editor opens it.
            // With no --scene the check passes and the game scene is chosen below.
            if (scene is not null && scene != Game.GameController.GameScene && scene != Game.Editor.EditorSession.EditorScene)
            {
                throw new UsageException($"shot: --level-file shows the Game or the Editor scene, not '{scene}'");
            }

            if (!File.Exists(levelFile))
            {
                throw new UsageException($"shot: level file '{levelFile}' does not exist");
            }

            scene ??= Game.GameController.GameScene;
            // Shoot unwraps the level whenever there is a level file to play, so this default must
            // be set before the Shot is built. A given --level is kept.
            level ??= 1;
        }

        double at = reader.PositiveSeconds("--at", MaxSeconds) ?? 2;
        Stroke? stroke = StrokeArgument.Load(Name, reader.String("--stroke"));
        string? press = reader.OneOf("--press", "next", "restart", "menu");
        if (scene is not null && !File.Exists(Path.Combine(GamePaths.DataRoot, "Scenes", scene + ".json")))
        {
            throw new UsageException($"shot: this build has no scene '{scene}' (data/Scenes/{scene}.json); try --scene Demo");
        }

        // Demo is loaded directly and needs no launch, so it is the one scene that can be shown
        // without the launch scene's file.
        if (scene != "Demo" && !File.Exists(Path.Combine(GamePaths.DataRoot, "Scenes", GameLaunch.FirstScene + ".json")))
        {
            throw new UsageException($"shot: this build has no launch scene (data/Scenes/{GameLaunch.FirstScene}.json) yet; try --scene Demo");
        }

        string? problem = DisplayCheck.ProblemHoldingConnection();
        if (problem is not null)
        {
            stderr.WriteLine($"inkshield: {problem}");
            return 1;
        }

        // Shoot disposes its host before it returns, so a temporary folder is removed only after
        // the host has let go of it. The folder is made after the display check, which spares a
        // run that cannot open a window.
        using var dataDir = new RunDataDir(reader.String("--data-dir"), Name);
        try
        {
            return Shoot(new Shot(output, scene, level, levelFile is null ? null : Path.GetFullPath(levelFile), at, stroke, press), dataDir.Path, stdout, stderr);
        }
        catch (WindowUnavailableException e)
        {
            stderr.WriteLine($"inkshield: {e.Message}");
            return 1;
        }
    }

    private static int Shoot(Shot shot, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        // A scripted pointer exists exactly when a stroke or a press needs one; ShootScene depends
        // on this where it asserts that the pointer is not null.
        var scripted = shot.Stroke is null && shot.Press is null ? null : new ScriptedPointer();
        // The fixed frame time is the one the headless host uses, so each frame advances the game
        // by the same step however quickly it is drawn.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            DataRoot = GamePaths.DataRoot,
            UserDataDir = dataDir,
            Registry = GameRegistry.Create(),
            Preload = GameLaunch.ScenesToPreload,
            FixedFrameTime = HeadlessHost.FrameTime,
            Pointer = scripted,
            Silent = true,
            WorkAhead = GameLaunch.WorkAhead,
            Title = GameVersion.WindowTitle,
            WindowClass = GameLaunch.WindowClass,
            IconSprite = GameLaunch.IconSprite,
            LogFileName = GameLaunch.LogFileName,
        });
        // Both kinds of level file are put in place before the launch begins in ShootScene, so the
        // scene already finds the level when it loads.
        if (shot.Scene == Game.Editor.EditorSession.EditorScene)
        {
            Game.Editor.EditorSession.Open(host.Runtime, shot.LevelFile);
        }
        else if (shot.LevelFile is { } levelFile)
        {
            try
            {
                // Levels count from 1 on the command line and from 0 in the list, so --level 3
                // replaces entry 2 and the default of 1 replaces entry 0.
                Game.LevelTemplates.Replace(host.Runtime, shot.Level!.Value - 1, host.Resources.LoadTemplateFile(levelFile));
            }
            catch (Engine.Resources.TemplateException e)
            {
                stderr.WriteLine($"inkshield shot: {e.Message}");
                return 2;
            }
        }

        return ShootScene(host, scripted, shot, stdout, stderr);
    }

    private static int ShootScene(RaylibHost host, ScriptedPointer? scripted, Shot shot, TextWriter stdout, TextWriter stderr)
    {
        (string output, string? scene, int? level, _, double at, Stroke? stroke, string? press) = shot;
        Runtime runtime = host.Runtime;
        if (scene == "Demo")
        {
            runtime.LoadSceneNow(scene);
        }
        else
        {
            GameLaunch.Begin(runtime, level);
            if (!RunUntilFirstScene(host, scene, level))
            {
                stderr.WriteLine($"inkshield shot: the launch asked for no scene within {LaunchTimeout} s");
                return 2;
            }
        }

        // The launch has already used up some game time, so the stroke is timed from here, the
        // moment the scene is shown, and its first call gets 0.
        double start = runtime.Time.UnscaledTimeSinceStart;
        StrokeDriver? driver = stroke is null ? null : new StrokeDriver(runtime, scripted!, stroke);

        // The presser waits for the verdict in the event trace.
        runtime.Trace.Enabled |= press is not null;
        // The trace is switched on above, before the presser is made, and with |= so that a trace
        // already enabled stays enabled when there is no press.
        ButtonPresser? presser = press is null ? null : new ButtonPresser(runtime, scripted!, press);
        // Seconds become a whole number of 1/60 s frames: 2 s gives 120. A tiny value such as
        // 0.001 s rounds to 0 and is raised to 1, so at least one frame is drawn before the
        // picture is saved.
        int frames = Math.Max(1, (int)Math.Round(at / HeadlessHost.FrameTime));
        for (int i = 0; i < frames; i++)
        {
            // Pointer input is set before the frame that is to read it; done afterwards, it would
            // show one frame late.
            driver?.BeforeFrame(runtime.Time.UnscaledTimeSinceStart - start);
            presser?.BeforeFrame();
            if (!host.RunFrame())
            {
                stderr.WriteLine("inkshield shot: the window was closed before the picture was taken");
                return 1;
            }
        }

        host.SaveScreenshot(output);
        // The full path is the only thing printed on stdout, so a script can read where the
        // picture went.
        stdout.WriteLine(Path.GetFullPath(output));
        return 0;
    }

    /// <summary>
    /// LevelFile is already absolute here, and a Shot that has one also has a Level. ShootScene
    /// takes the record apart by position, so a change in the order of the fields must be made
    /// there too.
    /// </summary>
    private readonly record struct Shot(string Output, string? Scene, int? Level, string? LevelFile, double At, Stroke? Stroke, string? Press);

    /// <summary>
    /// Runs frames until the launch has shown its first scene (replacing it by <paramref name="scene"/>
    /// when asked; "Game" plays <paramref name="level"/>, else the saved one).
    /// </summary>
    private static bool RunUntilFirstScene(RaylibHost host, string? scene, int? level)
    {
        Runtime runtime = host.Runtime;
        string? shown = null;
        void OnLoaded(string name)
        {
            // The launch scene reports its own load as well; only a scene after it shows that the
            // launch is done.
            if (name != GameLaunch.FirstScene)
            {
                shown = name;
            }
        }

        // Subscribing before the first frame is run keeps a quick launch from being missed, and
        // the finally block removes the handler even when the window closes or a frame throws.
        runtime.SceneLoaded += OnLoaded;
        try
        {
            // Real time: the launch waits for services on other threads, however fast frames draw.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (shown is null && clock.Elapsed.TotalSeconds < LaunchTimeout)
            {
                if (!host.RunFrame())
                {
                    return false;
                }
            }
        }
        finally
        {
            runtime.SceneLoaded -= OnLoaded;
        }

        if (shown is null)
        {
            return false;
        }

        if (scene == Game.GameController.GameScene)
        {
            // The game scene is opened anew even if the launch already shows it, because the level
            // may differ. Without --level the saved index, which counts from 0, is raised by one:
            // a saved 4 opens level 5.
            GameLaunch.OpenLevel(runtime, level ?? Game.Config.saveLevel + 1);
        }
        else if (scene is not null && shown != scene)
        {
            runtime.LoadScene(scene);
        }

        if (runtime.RequestedScene is not null)
        {
            // A requested scene is still pending at this point. One more frame lets the change
            // happen before the caller starts its clock, so the seconds of --at count from the
            // wanted scene.
            host.RunFrame();
        }

        return true;
    }
}
