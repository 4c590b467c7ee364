namespace Inkshield.Engine.UI;

/// <summary>How far a scrolling view has moved through its content, for whatever shows it (a scroll indicator).</summary>
public interface IScrollExtent
{
    /// <summary>How far the view has scrolled from the content's start, in canvas pixels.</summary>
    float ScrollPosition { get; }

    /// <summary>The furthest it can scroll; 0 when everything fits.</summary>
    float MaxScrollPosition { get; }

    /// <summary>The length the view shows at once along its scroll direction, in canvas pixels.</summary>
    float ViewportLength { get; }
}
