namespace Inkshield.Engine.Platform;

/// <summary>Who the game is to the platform: the identifier a store page and the device id are keyed by.</summary>
public static class AppIdentity
{
    public const string ApplicationId = "dev.inkshield.game";
}
