namespace Inkshield.Platform;

/// <summary>How the last remote-configuration fetch went; the numbers are the ones the game tests.</summary>
public enum RemoteFetchStatus
{
    /// <summary>The last fetch brought values; they wait for <see cref="RemoteConfig.Activate"/>.</summary>
    Success = 0,

    /// <summary>The last fetch failed or was refused; nothing new is pending from it.</summary>
    Failure = 1,

    /// <summary>No fetch has finished yet: none was started, or one is still running.</summary>
    Pending = 2,
}
