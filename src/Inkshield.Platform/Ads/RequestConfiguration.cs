namespace Inkshield.Platform.Ads;

/// <summary>Settings that apply to every later request: child-directed treatment and the test devices.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The child-directed treatment tag was not given.</summary>
    public const int TagForChildDirectedTreatmentUnspecified = -1;

    public int TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatmentUnspecified;

    /// <summary>Devices that receive test ads; "SIMULATOR" names emulators.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
