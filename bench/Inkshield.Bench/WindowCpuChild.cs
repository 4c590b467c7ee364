using Inkshield.Backends.Raylib;
using Inkshield.Engine.Services;

namespace Inkshield.Bench;

/// <summary>
/// The talk between the CPU measurement and a window child: the child says "ready" on stdout once it
/// has settled, and runs until a line (or the end) arrives on its stdin.
/// </summary>
internal static class WindowCpuChild
{
    public const string Ready = "ready";

    /// <summary>Seconds a child runs before it says it is ready: the first frames build and compile what later ones reuse.</summary>
    public const double WarmupSeconds = 2.0;

    /// <summary>The game's window as a child counts it: silent, its log thrown away.</summary>
    public static RaylibHost OpenWindow(string dataRoot, string userDir) => new(new RaylibHostOptions
    {
        DataRoot = dataRoot,
        UserDataDir = userDir,
        Registry = GameRegistry.Create(),
        Silent = true,
        WorkAhead = GameLaunch.WorkAhead,
        IconSprite = GameLaunch.IconSprite,
        Log = new Logger(null, TextWriter.Null),
    });

    public static void SayReady()
    {
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
    }

    /// <summary>Starts waiting for the parent's stop on a thread of its own.</summary>
    public static StopSignal Listen()
    {
        var signal = new StopSignal();
        var thread = new Thread(() =>
        {
            _ = Console.In.ReadLine();
            signal.Requested = true;
        })
        {
            IsBackground = true,
            Name = "bench stop",
        };
        thread.Start();
        return signal;
    }

    internal sealed class StopSignal
    {
        private volatile bool _requested;

        public bool Requested
        {
            get => _requested;
            set => _requested = value;
        }
    }
}
