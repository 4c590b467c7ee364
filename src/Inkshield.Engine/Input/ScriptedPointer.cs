using System.Numerics;

namespace Inkshield.Engine.Input;

/// <summary>A pointer driven by code: tests and headless runs set where it is and whether it is held.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }

    public bool Down { get; set; }

    /// <summary>Wheel notches for the next frame only: a wheel turns once, it is not held like a button.</summary>
    public float Wheel { get; set; }

    /// <summary>
    /// The positions passed since the last frame, ending at <see cref="Position"/>, for the next
    /// frame only; empty: the pointer jumped straight to <see cref="Position"/>.
    /// </summary>
    public Vector2[] Path { get; set; } = [];

    public PointerSample Sample()
    {
        var sample = new PointerSample(Position, Down, Wheel, Path);
        Wheel = 0f;
        Path = [];
        return sample;
    }
}
