using Inkshield.Platform.Ads;

namespace Inkshield.Platform;

/// <summary>How the platform services of one runtime are put together; every part has a default.</summary>
public sealed class PlatformServicesOptions
{
    /// <summary>
    /// How the advertising network behaves; by default it leaves closing its ads to the player, or
    /// closes them after <see cref="AdNetworkOptions.UnattendedCloseSeconds"/> where no player is.
    /// </summary>
    public AdNetworkOptions? Ads { get; init; }

    /// <summary>Where addresses such as the store page go; by default a recording, so no program starts.</summary>
    public IAddressOpener? Opener { get; init; }

    /// <summary>The services' clock, environment and forced checks; the real ones by default.</summary>
    public PlatformOptions? Platform { get; init; }
}
