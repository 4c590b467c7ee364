using System.Numerics;

namespace Inkshield.Engine.Input;

/// <summary>What a backend reads of the primary pointer at the start of a frame.</summary>
/// <param name="ScreenPosition">Pixels of the game's render target, origin at the bottom-left, y up.</param>
/// <param name="PrimaryDown">The primary button (or a touch) is held.</param>
/// <param name="Wheel">Notches the mouse wheel turned since the last sample: positive away from the
/// player (scrolls towards the start of a list), negative towards.</param>
public readonly record struct PointerSample(Vector2 ScreenPosition, bool PrimaryDown, float Wheel = 0f);

/// <summary>A backend's source of pointer samples: the window's mouse, or a scripted stroke headless.</summary>
public interface IPointerSource
{
    PointerSample Sample();
}
