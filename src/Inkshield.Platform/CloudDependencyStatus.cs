namespace Inkshield.Platform;

/// <summary>What the cloud SDK's dependency check found; the numbers are the ones the game stores.</summary>
public enum CloudDependencyStatus
{
    /// <summary>Everything the cloud services need is there; they may be used.</summary>
    Available = 0,

    /// <summary>A service the cloud SDK relies on is switched off.</summary>
    Disabled = 1,

    /// <summary>A service the cloud SDK relies on is installed but broken.</summary>
    Invalid = 2,

    /// <summary>A service the cloud SDK relies on is not installed.</summary>
    Missing = 3,

    /// <summary>The SDK may not use what it needs: on the desktop, its folder cannot be written.</summary>
    PermissionDenied = 4,

    /// <summary>A service the cloud SDK relies on is too old.</summary>
    UpdateRequired = 5,

    /// <summary>A service the cloud SDK relies on is being updated.</summary>
    Updating = 6,

    /// <summary>Any other reason; also the state before a check has answered.</summary>
    Other = 7,
}
