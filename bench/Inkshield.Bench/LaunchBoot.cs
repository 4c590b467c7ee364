using System.Diagnostics;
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

    public static void Run(HeadlessHost host)
    {
        host.Runtime.LoadSceneNow("Loading");
        var clock = Stopwatch.StartNew();
        while (host.Runtime.Scene.Name == "Loading")
        {
            if (clock.Elapsed > s_limit)
            {
                throw new InvalidOperationException($"the launch opened no scene within {s_limit.TotalSeconds} s");
            }

            host.RunFrames(1);
            Thread.Sleep(1);
        }
    }
}
