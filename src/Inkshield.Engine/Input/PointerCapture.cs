namespace Inkshield.Engine.Input;

/// <summary>How much of a frame's pointer a frame hook takes (<see cref="IFrameHook.CapturesPointer"/>).</summary>
public enum PointerCapture
{
    /// <summary>The pointer goes on as it is.</summary>
    None,

    /// <summary>
    /// The interface alone sees the button: the canvases hear presses and releases as usual, while
    /// the world (presses over colliders, components reading <see cref="Runtime.Pointer"/>) and the
    /// hooks after this one see it up. A hook that covers the picture with a canvas of its own answers
    /// this, so its buttons work and nothing of the game under it is pressed.
    /// </summary>
    Interface,

    /// <summary>Nothing after this hook sees the button, the interface included.</summary>
    All,
}
