using Inkshield.Engine;
using Inkshield.Platform.Ads;

namespace Inkshield.Platform;

/// <summary>The platform services as members of the runtime that game code runs in.</summary>
public static class RuntimePlatform
{
    extension(Runtime runtime)
    {
        /// <summary>The advertising network; its events arrive on its own thread, its overlays cover the picture.</summary>
        public AdNetwork Ads => PlatformServices.Of(runtime).Ads;

        /// <summary>The platform's open-address operation: the OS opener in the window, a recording elsewhere.</summary>
        public IAddressOpener Opener => PlatformServices.Of(runtime).Opener;

        /// <summary>How the platform services meet the world: their clock, the environment, forced checks.</summary>
        public PlatformOptions Platform => PlatformServices.Of(runtime).Platform;

        /// <summary>The analytics services; their files go in the runtime's user data folder.</summary>
        public AnalyticsServices Analytics => PlatformServices.Of(runtime).Analytics;

        /// <summary>The remote tuning values, kept in the runtime's user data folder.</summary>
        public RemoteConfig RemoteConfig => PlatformServices.Of(runtime).RemoteConfig;
    }
}
