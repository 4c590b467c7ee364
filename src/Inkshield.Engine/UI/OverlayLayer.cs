namespace Inkshield.Engine.UI;

/// <summary>Where a frame hook's overlay lies in the picture.</summary>
public enum OverlayLayer
{
    /// <summary>Over the world, under every canvas: the interface's panels and covers lie over it, as over the game.</summary>
    UnderInterface,

    /// <summary>Over everything, the interface included.</summary>
    OverAll,
}
