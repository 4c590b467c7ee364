using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Services;
using Inkshield.Engine.Threading;

namespace Inkshield.Platform;

/// <summary>
/// The three analytics services the game reports to, each writing its own file in the data folder
/// and, while the trace records, an <c>analytics</c> event per report.
/// </summary>
public sealed class AnalyticsServices : IDisposable
{
    public AnalyticsServices(string dataDir, Logger log, EventTrace trace, MainThreadQueue mainThread, PlatformOptions platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var social = new AnalyticsSink(AnalyticsService.Social, dataDir, log, trace: trace, clock: platform.Clock);
        var cloud = new AnalyticsSink(AnalyticsService.Cloud, dataDir, log, trace: trace, clock: platform.Clock);
        Engine = new AnalyticsSink(AnalyticsService.Engine, dataDir, log, trace: trace, clock: platform.Clock);
        Social = new SocialSdk(social, mainThread);
        Cloud = new CloudAnalytics(cloud, platform.Clock, platform.CloudDependencies);
        SocialSink = social;
        CloudSink = cloud;
    }

    /// <summary>The social network's app-event log.</summary>
    public SocialSdk Social { get; }

    /// <summary>The cloud analytics service.</summary>
    public CloudAnalytics Cloud { get; }

    /// <summary>The engine's own analytics: custom events with a data map, or none.</summary>
    public AnalyticsSink Engine { get; }

    internal AnalyticsSink SocialSink { get; }

    internal AnalyticsSink CloudSink { get; }

    /// <summary>Writes what the services still hold (a few seconds at most each), then stops them.</summary>
    public void Dispose()
    {
        SocialSink.Dispose();
        CloudSink.Dispose();
        Engine.Dispose();
    }
}
