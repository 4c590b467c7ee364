using System.Numerics;

namespace Inkshield.Engine.Input;

/// <summary>
/// The primary pointer as the frame sees it: where it is, whether it is held, and whether it went
/// down or up since the last frame. Read once per frame, before the physics steps.
/// </summary>
public sealed class Pointer
{
    /// <summary>Screen position in pixels, origin bottom-left; the last known one when nothing is held.</summary>
    public Vector2 Position { get; private set; }

    public bool IsHeld { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Wheel notches turned this frame: positive away from the player, towards the start of a list.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>
    /// The positions the pointer passed since the last frame, in order, ending at <see cref="Position"/>;
    /// on the frame of a press it starts at the press position. Never empty.
    /// </summary>
    public IReadOnlyList<Vector2> Path => _path;

    private readonly List<Vector2> _path = new() { Vector2.Zero };

    internal void Update(PointerSample sample)
    {
        PressedThisFrame = sample.PrimaryDown && !IsHeld;
        ReleasedThisFrame = !sample.PrimaryDown && IsHeld;
        IsHeld = sample.PrimaryDown;
        Position = sample.ScreenPosition;
        WheelDelta = sample.Wheel;
        _path.Clear();
        _path.AddRange(sample.Path.Span);

        if (_path.Count == 0 || _path[^1] != Position)
        {
            _path.Add(Position);
        }
    }
}
