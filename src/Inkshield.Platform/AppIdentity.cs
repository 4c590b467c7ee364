namespace Inkshield.Platform;

/// <summary>Who the game is to the platform: the identifier a store page and the device id are keyed by.</summary>
public static class AppIdentity
{
    public const string ApplicationId = "dev.inkshield.game";

    /// <summary>The game's page on the web, where desktop players rate it.</summary>
    public const string WebPage = "https://inkshield.dev/";
}
