namespace Inkshield.Platform.Ads;

/// <summary>The edge of the screen a banner sits on.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
