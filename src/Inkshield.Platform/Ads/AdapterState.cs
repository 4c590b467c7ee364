namespace Inkshield.Platform.Ads;

/// <summary>An adapter's state after initialisation, by the numbers the SDK reports.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
