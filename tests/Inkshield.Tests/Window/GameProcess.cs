using System.Collections.Concurrent;
using System.Diagnostics;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Window;

/// <summary>The game as a player starts it ("play"), in a process of its own on a given display, with a fresh data folder.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _console = new();

    /// <param name="options">Further options of "play", such as --verbose.</param>
    public GameProcess(string display, params string[] options)
        : this(display, new Dictionary<string, string>(), options)
    {
    }

    /// <param name="environment">Variables set for the game beside DISPLAY, such as PATH.</param>
    /// <param name="options">Further options of "play", such as --verbose.</param>
    public GameProcess(string display, IReadOnlyDictionary<string, string> environment, params string[] options)
        : this(display, environment, passDataDir: true, options)
    {
    }

    /// <param name="passDataDir">False: no --data-dir, so the game finds its folder from the environment as for a player.</param>
    public GameProcess(string display, IReadOnlyDictionary<string, string> environment, bool passDataDir, params string[] options)
        : this(display, "play", environment, passDataDir, options)
    {
    }

    /// <param name="command">The command that opens the window: "play" or "edit".</param>
    public GameProcess(string display, string command, IReadOnlyDictionary<string, string> environment, bool passDataDir, params string[] options)
    {
        DataDir = Directory.CreateTempSubdirectory("inkshield-play-test-").FullName;
        string[] args = passDataDir ? [command, .. options, "--data-dir", DataDir] : [command, .. options];
        var variables = new Dictionary<string, string>(environment) { ["DISPLAY"] = display };
        _process = GameCommand.Start(args, variables);
        _process.OutputDataReceived += static (_, _) => { };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _console.Enqueue(e.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    /// <summary>The lines the game wrote on stderr so far.</summary>
    public IReadOnlyCollection<string> Console => _console;

    public int Id => _process.Id;

    public int ExitCode => _process.ExitCode;

    /// <summary>The lines of the game's log file (read once it has ended: the file is buffered).</summary>
    public string[] LogLines() => File.ReadAllLines(Path.Combine(DataDir, "inkshield.log"));

    /// <summary>The game's top-level window, once it is shown; 0 if none was within 30 s.</summary>
    public ulong WaitForWindow(FakeInput input)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // The window is named with its process before it is mapped; reading pixels of a window
            // not yet shown is an X error.
            ulong found = input.WindowOfProcess(_process.Id);
            if (found != 0 && input.IsViewable(found))
            {
                return found;
            }

            Thread.Sleep(100);
        }

        return 0;
    }

    public bool WaitForExit(TimeSpan limit) => _process.WaitForExit(limit);

    /// <summary>True once the game wrote a line containing <paramref name="text"/> on stderr; false if none came within <paramref name="limit"/>.</summary>
    public bool WaitForConsole(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (_console.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // With what it started: a helper it waits for must not outlive a failed test either.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
