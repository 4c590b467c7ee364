using Inkshield.Engine;
using Inkshield.Platform.Ads;

namespace Inkshield.Platform;

/// <summary>
/// The stand-ins for the phone's services that one runtime plays against: the ad network (a frame
/// hook of the runtime: it advances with the frame and takes the pointer while its overlay is up),
/// the address opener, the analytics services and the remote configuration. They are one of the
/// runtime's <see cref="Runtime.Services"/> and are disposed with it.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private static readonly PlatformOptions s_defaultPlatform = new();
    private static readonly PlatformServicesOptions s_defaults = new();

    private readonly Runtime _runtime;
    private AnalyticsServices? _analytics;
    private RemoteConfig? _remoteConfig;

    private PlatformServices(Runtime runtime, PlatformServicesOptions options)
    {
        _runtime = runtime;
        Platform = options.Platform ?? s_defaultPlatform;
        Opener = options.Opener ?? new RecordingOpener(runtime.Log);
        AdNetworkOptions ads = options.Ads ?? new AdNetworkOptions
        {
            AutoCloseSeconds = runtime.Options.Unattended ? AdNetworkOptions.UnattendedCloseSeconds : null,
        };
        Ads = new AdNetwork(ads, runtime, HouseAdCatalog.Load(runtime.Options.DataRoot, runtime.Log));
        runtime.AddFrameHook(Ads);
    }

    /// <summary>The advertising network; its events arrive on its own thread, its overlays cover the picture.</summary>
    public AdNetwork Ads { get; }

    /// <summary>The platform's open-address operation: the OS opener in the window, a recording elsewhere.</summary>
    public IAddressOpener Opener { get; }

    /// <summary>How the services meet the world: their clock, the environment, forced checks.</summary>
    public PlatformOptions Platform { get; }

    /// <summary>The analytics services; their files go in the runtime's user data folder.</summary>
    public AnalyticsServices Analytics => _analytics ??= new AnalyticsServices(
        _runtime.Options.UserDataDir ?? throw new InvalidOperationException("This runtime has no user data folder for its analytics."),
        _runtime.Log,
        _runtime.Trace,
        _runtime.MainThread,
        Platform);

    /// <summary>The remote tuning values; fetched and activated ones are kept in the runtime's user data folder.</summary>
    public RemoteConfig RemoteConfig => _remoteConfig ??= new RemoteConfig(
        _runtime.Options.UserDataDir ?? throw new InvalidOperationException("This runtime has no user data folder for its remote configuration."),
        _runtime.Log,
        Platform.Environment,
        clock: Platform.Clock);

    /// <summary>Gives <paramref name="runtime"/> its platform services, made as <paramref name="options"/> say; once per runtime, before anything reaches them.</summary>
    public static PlatformServices Attach(Runtime runtime, PlatformServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var services = new PlatformServices(runtime, options);
        runtime.Services.Add(services);
        return services;
    }

    /// <summary>The platform services of <paramref name="runtime"/>, with every default when none were attached.</summary>
    public static PlatformServices Of(Runtime runtime) =>
        runtime.Services.GetOrAdd(static r => new PlatformServices(r, s_defaults));

    public void Dispose()
    {
        Ads.Dispose();
        // The analytics writers flush their queues and may report a failing disk.
        _analytics?.Dispose();
        _remoteConfig?.Dispose();
    }
}
