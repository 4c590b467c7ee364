namespace Inkshield.Platform;

/// <summary>
/// The names of the three analytics services the game reports to. Each name is also the stem of the
/// service's file, <c>analytics/&lt;name&gt;.jsonl</c>, and the <c>service</c> field of its trace events.
/// </summary>
public static class AnalyticsService
{
    /// <summary>The social network's app-event log.</summary>
    public const string Social = "social";

    /// <summary>The cloud analytics service.</summary>
    public const string Cloud = "cloud";

    /// <summary>The engine's own analytics service for custom events.</summary>
    public const string Engine = "engine";
}
