/*
 * Starts the game under bad conditions built in a scratch folder, and checks its console lines and
 * exit codes. Tests of a playing window use GameProcess: they wait for the line that tells a scene
 * is shown, look for the problem's line, then send SIGTERM through Kill and read the exit code.
 * Commands that end by themselves go through GameCommand.Run. Missing or damaged game data is the
 * case that ends with exit 1 instead of playing on.
 */
using System.Runtime.InteropServices;
using Inkshield.Backends.Raylib;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Window;

/// <summary>
/// What an unlucky machine hands the window at its start: each costs one clear line on stderr, and
/// the game plays on and closes with exit 0.
/// </summary>
public sealed class StartProblemTests : IClassFixture<OwnDisplayFixture>, IDisposable
{
    /// <summary>
    /// A process can handle this signal, which lets the game close itself and choose its exit code;
    /// SIGKILL would not.
    /// </summary>
    private const int SigTerm = 15;

    private readonly OwnDisplayFixture _display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own empty
    /// folder.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("inkshield-start-").FullName;

    public StartProblemTests(OwnDisplayFixture display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    /// <summary>
    /// The first value selects the branch in the test. The second is the start of the expected
    /// line, with {font} filled in later because the scratch path differs per case.
    /// </summary>
    public static TheoryData<string, string> FontProblems => new()
    {
        // what the fake fc-match does, the line the game gives
        { "hangs", "[warning] fc-match gave no answer within 5 s; labels use raylib's built-in font." },
        { "names a truncated font", "[warning] The font {font} is cut short" },
        { "names a garbled font", "[warning] The font {font} is damaged" },
    };

    [WindowTheory]
    [MemberData(nameof(FontProblems))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_font_that_cannot_be_used_costs_one_line_and_the_game_plays_on(string fake, string line)
    {
        string font = Path.Combine(_scratch, "font.ttf");
        byte[] real = File.ReadAllBytes(MachineFont());
        if (fake == "names a truncated font")
        {
            // Keeps the first third: of 300,000 bytes, 100,000 remain. A TrueType file's table
            // directory is at its start, so it survives while data it points to is gone.
            File.WriteAllBytes(font, real[..(real.Length / 3)]);
        }
        else
        {
            // Bytes changed in the middle of the glyph outlines, where the rasteriser follows offsets.
            byte[] garbled = [.. real];
            // The fixed seed damages a given font the same way on each run. The span throws if
            // fewer than 4096 bytes follow the midpoint, so the font must be about 8 KB or larger.
            new Random(5).NextBytes(garbled.AsSpan(garbled.Length / 2, 4096));
            File.WriteAllBytes(font, garbled);
        }

        string bin = Directory.CreateDirectory(Path.Combine(_scratch, "bin")).FullName;
        string script = Path.Combine(bin, "fc-match");
        // With exec, sleep takes the shell's place, so killing the started process ends the sleep
        // too. The "hangs" script never names the font file, although one was written above.
        File.WriteAllText(script, fake == "hangs" ? "#!/bin/sh\nexec sleep 600\n" : $"#!/bin/sh\nprintf '%s' '{font}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The fake's folder comes first in PATH, so it is found before the real fc-match while
        // other programs still resolve.
        using var game = new GameProcess(_display.Name, new Dictionary<string, string>
        {
            ["PATH"] = $"{bin}:{Environment.GetEnvironmentVariable("PATH")}",
        }, "--verbose");

        // The labels wait for the font: the line comes once they are first drawn.
        string expected = line.Replace("{font}", font, StringComparison.Ordinal);
        Assert.True(game.WaitForConsole(RaylibHost.NextSceneShownLine, TimeSpan.FromSeconds(60)), "the game showed no scene");
        Assert.True(game.WaitForConsole(expected, TimeSpan.FromSeconds(30)), $"no line '{expected}'");
        // Waiting proved only that the expected line came; this also rules out a second line about
        // fonts.
        Assert.Single(game.Console, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        // Two of the rows give only the beginning of their line, so a prefix is compared.
        Assert.StartsWith(expected, game.Console.Single(l => l.Contains("font", StringComparison.OrdinalIgnoreCase)), StringComparison.Ordinal);

        // Zero means the signal was sent, not that the game has ended; the wait below covers that.
        Assert.Equal(0, Kill(game.Id, SigTerm));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "SIGTERM did not end the game");
        // A process ended by the signal itself would report 143 (128 + 15), so 0 shows that the
        // game closed in its own way.
        Assert.Equal(0, game.ExitCode);
    }

    [WindowFact]
    public void A_simulate_run_on_the_folder_of_a_playing_window_is_refused_until_the_window_closes()
    {
        using var game = new GameProcess(_display.Name, "--verbose");
        Assert.True(game.WaitForConsole(RaylibHost.NextSceneShownLine, TimeSpan.FromSeconds(60)), "the game showed no scene");
        string[] simulate = ["simulate", "--level", "1", "--seconds", "1", "--data-dir", game.DataDir];

        (int refused, _, string err) = GameCommand.Run(simulate, TimeSpan.FromSeconds(60));
        Assert.Equal(2, refused);
        // The whole of stderr is compared, so any extra line fails the test.
        Assert.Equal($"inkshield simulate: the data folder {game.DataDir} is in use by another inkshield process; close it, or pass another --data-dir\n", err);

        Assert.Equal(0, Kill(game.Id, SigTerm));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "SIGTERM did not end the game");
        // The same arguments that gave 2 now give 0. The wait above has to come first, or the run
        // could still meet the closing game.
        Assert.Equal(0, GameCommand.Run(simulate, TimeSpan.FromSeconds(60)).Code);
    }

    [WindowFact]
    public void A_home_where_no_data_folder_can_be_made_plays_on_and_says_so()
    {
        // A file where the home folder should be: nothing under it can be made, even by root.
        string home = Path.Combine(_scratch, "home");
        File.WriteAllText(home, "");
        // The folder expected below is built from HOME, so the machine's own values of the other
        // two variables must not reach the game.
        using var game = new GameProcess(_display.Name, new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = "",
            ["INKSHIELD_DATA_DIR"] = "",
        }, passDataDir: false, "--verbose");

        Assert.True(game.WaitForConsole(RaylibHost.NextSceneShownLine, TimeSpan.FromSeconds(60)), "the game showed no scene");
        string folder = Path.Combine(home, ".local", "share", "inkshield");
        // The text between the two ends is the reason for the failure, which is left unchecked.
        Assert.Single(game.Console, l => l.StartsWith($"inkshield play: cannot create the data folder {folder}: ", StringComparison.Ordinal) && l.EndsWith("; playing on without saving", StringComparison.Ordinal));

        Assert.Equal(0, Kill(game.Id, SigTerm));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "SIGTERM did not end the game");
        Assert.Equal(0, game.ExitCode);
    }

    [WindowTheory]
    [InlineData("missing", "inkshield: the game's data is missing: {data}/Scenes/Loading.json does not exist; reinstall the game")]
    [InlineData("damaged", "inkshield: the game's data is damaged: its scene \"Loading\" does not load (the line above says why); reinstall the game")]
    public void A_game_without_its_data_says_so_and_exits_1(string data, string line)
    {
        // The game's own files, beside a data folder that is gone or spoilt.
        string game = Path.Combine(_scratch, "game");
        // CopyProgram leaves the data folder out, so the "missing" row needs no further step.
        CopyProgram(AppContext.BaseDirectory, game);
        string dataRoot = Path.Combine(game, "data");
        if (data == "damaged")
        {
            // Only the names of subfolders are tested, so a copy that starts at data itself goes
            // through.
            CopyProgram(Path.Combine(AppContext.BaseDirectory, "data"), dataRoot);
            File.WriteAllText(Path.Combine(dataRoot, "Scenes", "Loading.json"), """{"objects": [""");
        }

        (int code, _, string err) = GameCommand.Run(
            ["play", "--data-dir", Path.Combine(_scratch, "player")],
            TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["DISPLAY"] = _display.Name },
            Path.Combine(game, "inkshield.dll"));
        Assert.Equal(1, code);
        // Only the last line counts, as the "damaged" message refers to one above it. Without
        // TrimEnd the last piece would be empty.
        Assert.Equal(line.Replace("{data}", dataRoot, StringComparison.Ordinal), err.TrimEnd('\n').Split('\n')[^1]);
    }

    // A folder and all in it but a folder named data: the tests' own build holds the game's.
    private static void CopyProgram(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            // File.Copy throws if the target exists, so the destination must not already hold
            // these files.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(folder) != "data")
            {
                CopyProgram(folder, Path.Combine(to, Path.GetFileName(folder)));
            }
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    // The font the game would find itself, to damage a copy of.
    private static string MachineFont()
    {
        // Runs with the test process's own PATH, so it reaches the real fc-match; the fake is only
        // on the game's.
        var start = new System.Diagnostics.ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        // The format prints the bare path without a newline, so the output can be used as a file
        // name untrimmed.
        foreach (string arg in (string[])["-f", "%{file}", "sans-serif:style=Bold"])
        {
            start.ArgumentList.Add(arg);
        }

        using System.Diagnostics.Process fcMatch = System.Diagnostics.Process.Start(start)!;
        string file = fcMatch.StandardOutput.ReadToEnd();
        Assert.True(fcMatch.WaitForExit(10_000) && File.Exists(file), "these tests need fontconfig and a TrueType font (apt-get install fontconfig fonts-dejavu-core)");
        return file;
    }
}
