using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine;

/// <summary>
/// How a service that lives beside the game (an ad network, a system dialog) takes part in a
/// runtime's frame without the runtime knowing what it is: it advances with the frame and may take
/// the pointer from the game. What it shows it shows as interface of its own (canvases kept across
/// scene loads), drawn as every other interface is. Hooks are asked in the
/// order they were added with <see cref="Runtime.AddFrameHook"/>, on the runtime's main thread.
/// </summary>
public interface IFrameHook
{
    /// <summary>
    /// First in every frame, before the actions posted to the main thread run, with the real seconds
    /// the frame lasted: a service raises here the events that fell due, so their posted actions run
    /// in this same frame.
    /// </summary>
    void Advance(float unscaledDelta);

    /// <summary>
    /// Shown the pointer before the game reads it, and says how much of its button to take for this
    /// frame (<see cref="PointerCapture"/>). A hook that covers the picture takes the button from
    /// the game while it does, so nothing under it is pressed.
    /// </summary>
    PointerCapture CapturesPointer(in PointerSample sample, Screen screen);
}
