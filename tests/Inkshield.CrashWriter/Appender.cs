using System.Globalization;
using Inkshield.Engine.Services;
using Inkshield.Platform;

namespace Inkshield.CrashWriter;

/// <summary>
/// One of many processes that append to the same analytics file and log at once: it waits for the
/// start signal (a line on stdin) so that all of them write together, logs its events as fast as
/// it can, and exits once they are on disk.
/// </summary>
internal static class Appender
{
    public static int Run(string dataDir, int events, string id)
    {
        using var log = new Logger(Path.Combine(dataDir, "appenders.log"), console: null);
        using var sink = new AnalyticsSink(AnalyticsService.Social, dataDir, log, capacity: events);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        _ = Console.In.ReadLine();

        // Long enough that a line takes more than one of the kernel's small writes to splice into.
        string padding = new('x', 300);
        var parameters = new Dictionary<string, object?> { ["Writer"] = id, ["Padding"] = padding };
        for (int n = 0; n < events; n++)
        {
            parameters["N"] = n;
            sink.Log("Append", parameters);
            log.Info(string.Create(CultureInfo.InvariantCulture, $"writer {id} line {n} {padding}"));
        }

        return sink.Flush(TimeSpan.FromSeconds(30)) && sink.DroppedCount == 0 && sink.FailedCount == 0 ? 0 : 1;
    }
}
