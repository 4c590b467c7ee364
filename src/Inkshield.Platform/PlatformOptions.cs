namespace Inkshield.Platform;

/// <summary>How the platform services of a <see cref="Runtime"/> meet the world: time, settings, checks.</summary>
public sealed class PlatformOptions
{
    /// <summary>
    /// The wall clock of the services: analytics time stamps, visit time-outs and the real-time
    /// delays of SDK tasks. The system clock by default; tests hand in one they move themselves.
    /// </summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Reads a setting from the environment (the remote configuration's address); the process environment by default.</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>
    /// What the cloud SDK's dependency check reports, in place of looking; null (the default) looks.
    /// Tests set it to play a device whose cloud services are unavailable.
    /// </summary>
    public CloudDependencyStatus? CloudDependencies { get; init; }
}
