/*
 * Checks the `shot` command by its exit code, its output and the pixels it writes. The two picture
 * tests go through RunInkshield, which starts the built program as a child on the fixture's
 * display, then load the PNG here with raylib's image functions, which need no window. The theory
 * of bad arguments calls Program.Run in the test process instead and reads its writers. Each
 * picture test owns a temporary folder and frees the loaded image before deleting it.
 */
using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>
/// The screenshot command end to end, in a process of its own (raylib has one window per process):
/// on a display of its own it writes a 540 × 960 PNG of the scene as it is S seconds in.
/// </summary>
public sealed class ShotCommandTests : IClassFixture<OwnDisplayFixture>
{
    /// <summary>
    /// Bounds one child process: past it RunInkshield kills the child and throws, so a hung shot
    /// fails its test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    private readonly OwnDisplayFixture _display;

    public ShotCommandTests(OwnDisplayFixture display)
    {
        _display = display;
    }

    [WindowFact]
    public void Shot_of_the_demo_writes_the_picture_with_its_interface()
    {
        string dir = Directory.CreateTempSubdirectory("inkshield-shot-test-").FullName;
        try
        {
            string png = Path.Combine(dir, "demo.png");
            (int code, string stdout, string stderr) = RunInkshield("shot", "--scene", "Demo", "--at", "0.5", "--out", png);

            // Checked before the picture is loaded, so a failed command shows its own stderr
            // rather than a missing file.
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Equal(Path.GetFullPath(png), stdout.Trim());
            // The pixels lie in unmanaged memory that the garbage collector does not free, hence
            // the finally that unloads them even when an assertion throws.
            Image image = RL.LoadImage(png);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);

                // The "NEXT LEVEL" button's green, left of its label (rows counted from the top).
                Color next = RL.GetImageColor(image, 145, 865);
                // Only red, green and blue are compared; alpha is left out.
                Assert.True(Picture.Near((next.R, next.G, next.B), Picture.Hex("#4caf7d"), 12), $"found {next}");

                // The sky, between the clouds and the line.
                Color sky = RL.GetImageColor(image, 270, 480);
                Assert.True(Picture.Near((sky.R, sky.G, sky.B), Picture.Hex("#bfe6f5"), 12), $"found {sky}");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void Shot_of_a_level_file_shows_it_in_the_game_scene_outside_the_level_list()
    {
        string dir = Directory.CreateTempSubdirectory("inkshield-shot-test-").FullName;
        try
        {
            string level = Path.Combine(dir, "LevelDoorway.json");
            // The door stands at position [0, 0], which the test expects at the centre of the 540
            // × 960 picture: pixel (270, 480).
            File.WriteAllText(level, """
                {"objects": [{"name": "Doorway", "components": [{"type": "LevelController", "levelName": "Doorway", "gameMode": "Destroy"}],
                  "children": [{"template": "Prefabs/Door", "position": [0, 0]}]}]}
                """);
            string png = Path.Combine(dir, "level.png");
            (int code, _, string stderr) = RunInkshield("shot", "--level-file", level, "--at", "1.5", "--out", png);

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Image image = RL.LoadImage(png);
            try
            {
                // The yellow plate in the middle of the door, at the middle of the stage.
                Color plate = RL.GetImageColor(image, 270, 480);
                Assert.True(Picture.Near((plate.R, plate.G, plate.B), Picture.Hex("#f2c230"), 12), $"found {plate}");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData("shot", "--out", "x.png", "--level-file", "no-such-level.json")]
    [InlineData("shot", "--out", "x.png", "--scene", "Menu", "--level-file", "no-such-level.json")]
    [InlineData("shot", "--scene", "Demo")]
    [InlineData("shot", "--scene", "Nowhere", "--out", "x.png")]
    [InlineData("shot", "--out", "x.jpg")]
    [InlineData("shot", "--out", "x.png", "--press", "jump")]
    public void A_bad_shot_command_is_one_line_and_exit_2(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(2, Program.Run(args, stdout, stderr));
        // Dropping empty entries discards the piece after the final newline: "message\n" splits
        // into "message" and "", and counts as one line.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The path is relative and the command ran in this process, so both resolve it against the
        // same current directory.
        Assert.False(File.Exists("x.png"));
    }

    private (int Code, string Stdout, string Stderr) RunInkshield(params string[] args)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "inkshield.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The child inherits the rest of this process's environment; only the display is replaced.
        start.Environment["DISPLAY"] = _display.Name;
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Both pipes are drained while the child runs. Reading them only after the exit could
        // deadlock, because a child that fills a pipe's buffer blocks until someone reads it.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill();
            throw new TimeoutException($"inkshield {string.Join(' ', args)} ran longer than {s_limit.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
