using System.Numerics;

namespace Inkshield.Engine.Input;

/// <summary>What a backend reads of the primary pointer at the start of a frame.</summary>
/// <param name="ScreenPosition">Pixels of the game's render target, origin at the bottom-left, y up.</param>
/// <param name="PrimaryDown">The primary button (or a touch) is held.</param>
/// <param name="Wheel">Notches the mouse wheel turned since the last sample: positive away from the
/// player (scrolls towards the start of a list), negative towards.</param>
/// <param name="Path">Every position, in screen pixels, the pointer passed since the last sample, in
/// order, ending at <paramref name="ScreenPosition"/>; a press starts it at the press position. Empty
/// where the source knows only where the pointer is now. The memory may be the source's own, valid
/// until its next sample.</param>
public readonly record struct PointerSample(Vector2 ScreenPosition, bool PrimaryDown, float Wheel = 0f, ReadOnlyMemory<Vector2> Path = default);

/// <summary>A backend's source of pointer samples: the window's mouse, or a scripted stroke headless.</summary>
public interface IPointerSource
{
    PointerSample Sample();
}
