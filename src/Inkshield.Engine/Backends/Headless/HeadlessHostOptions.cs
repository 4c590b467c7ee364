using Inkshield.Engine.Ads;
using Inkshield.Engine.Platform;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Engine.Backends.Headless;

public sealed class HeadlessHostOptions
{
    /// <summary>The packaged content folder.</summary>
    public required string DataRoot { get; init; }

    /// <summary>The player data folder (store, log file).</summary>
    public required string UserDataDir { get; init; }

    public ulong Seed { get; init; } = 1;

    public required ComponentRegistry Registry { get; init; }

    /// <summary>By default full-screen ads close themselves after <see cref="HeadlessHost.FullScreenAdSeconds"/>.</summary>
    public AdNetworkOptions? Ads { get; init; }

    /// <summary>Where addresses go; by default a recording, so a headless run never starts a program.</summary>
    public IAddressOpener? Opener { get; init; }

    /// <summary>The platform services' clock, environment and forced checks; the real ones by default.</summary>
    public PlatformOptions? Platform { get; init; }

    /// <summary>By default a log file in the player data folder and nothing on the console.</summary>
    public Logger? Log { get; init; }
}
