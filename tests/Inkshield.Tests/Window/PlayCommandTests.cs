using System.Diagnostics;
using System.Runtime.InteropServices;
using Inkshield.Engine.Backends.Raylib;
using Inkshield.Tests.Packaging;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Window;

/// <summary>
/// The game window as a player meets it, in a process of its own: Esc does not end it, the window's
/// close button does, with exit code 0; the console shows only warnings and errors, the log file all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayCommandTests
{
    private const uint Escape = 0xFF1B;

    private readonly WindowFixture _window;

    public PlayCommandTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Esc_leaves_the_game_running_and_the_close_button_quits()
    {
        string dataDir = Directory.CreateTempSubdirectory("inkshield-play-test-").FullName;
        using var input = new FakeInput(_window.DisplayName);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "inkshield.dll"));
        foreach (string arg in (string[])["play", "--data-dir", dataDir])
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _window.DisplayName;
        using Process game = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        try
        {
            var console = new System.Collections.Concurrent.ConcurrentQueue<string>();
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    console.Enqueue(e.Data);
                }
            };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();

            ulong window = WaitFor(() => input.WindowOfProcess(game.Id), TimeSpan.FromSeconds(30));
            Assert.True(window != 0, "the game opened no window");
            // The desktop groups the window under the menu entry's icon by this class.
            Assert.Equal(DesktopEntry.Read(Repository.PathOf(DesktopEntry.File))["StartupWMClass"], input.ClassOf(window));
            Thread.Sleep(500);

            input.Focus(window);
            input.Key(Escape, true);
            Thread.Sleep(100);
            input.Key(Escape, false);
            Assert.False(game.WaitForExit(TimeSpan.FromSeconds(1)), "Esc ended the game");

            input.RequestClose(window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the close button did not end the game");
            Assert.Equal(0, game.ExitCode);

            // The launch, run while the window opened, chose the level: the window's first picture was its.
            string[] logged = File.ReadAllLines(Path.Combine(dataDir, "inkshield.log"));
            string shown = Assert.Single(logged, l => l.Contains(RaylibHost.NextSceneShownLine, StringComparison.Ordinal));
            Assert.Contains("'Game' shown", shown, StringComparison.Ordinal);
            Assert.Contains(logged, l => l.StartsWith("[info] ", StringComparison.Ordinal));
            Assert.DoesNotContain(console, l => l.StartsWith("[info] ", StringComparison.Ordinal));
            Assert.DoesNotContain(logged, l => l.StartsWith("[error] ", StringComparison.Ordinal));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit(5000);
            }

            Directory.Delete(dataDir, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_quit_signal_closes_the_game_as_the_close_button_does(int signal)
    {
        string dataDir = Directory.CreateTempSubdirectory("inkshield-play-signal-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "inkshield.dll"), "play", "--verbose", "--data-dir", dataDir])
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _window.DisplayName;
        using Process game = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        try
        {
            using var shown = new ManualResetEventSlim();
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains(RaylibHost.NextSceneShownLine, StringComparison.Ordinal) == true)
                {
                    shown.Set();
                }
            };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(shown.Wait(TimeSpan.FromSeconds(60)), "the game showed no scene");
            string log = Path.Combine(dataDir, "inkshield.log");

            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), $"signal {signal} did not end the game");
            Assert.Equal(0, game.ExitCode);

            // The info lines wait in the log's buffer until a flush: only an orderly close writes them.
            Assert.Contains(RaylibHost.NextSceneShownLine, File.ReadAllText(log), StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.json")));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit(5000);
            }

            Directory.Delete(dataDir, recursive: true);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static ulong WaitFor(Func<ulong> probe, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            ulong found = probe();
            if (found != 0)
            {
                return found;
            }

            Thread.Sleep(100);
        }

        return 0;
    }
}
