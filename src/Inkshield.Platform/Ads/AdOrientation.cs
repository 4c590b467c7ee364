namespace Inkshield.Platform.Ads;

/// <summary>The screen orientation an app-open ad is laid out for.</summary>
public enum AdOrientation
{
    Portrait,
    Landscape,
}
