using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Bench;

/// <summary>
/// Opens the "Loading" scene and runs frames until the launch has opened its first scene. The launch
/// waits for services that answer on other threads, so a measurement that opens scenes of its own
/// starts only after it: otherwise the launch's own scene change would land in the middle of it.
/// </summary>
internal static class LaunchBoot
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    public static void Run(HeadlessHost host) => Run(host.Runtime);

    /// <summary>The same for any host's runtime: the window's, whose frames are then run without drawing.</summary>
    public static void Run(Runtime runtime)
    {
        GameLaunch.Begin(runtime, level: null);
        var clock = Stopwatch.StartNew();
        while (runtime.Scene.Name == GameLaunch.FirstScene)
        {
            if (clock.Elapsed > s_limit)
            {
                throw new InvalidOperationException($"the launch opened no scene within {s_limit.TotalSeconds} s");
            }

            runtime.Frame(HeadlessHost.FrameTime);
            Thread.Sleep(1);
        }
    }
}
