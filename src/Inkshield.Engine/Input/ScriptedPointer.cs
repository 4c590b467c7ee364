using System.Numerics;

namespace Inkshield.Engine.Input;

/// <summary>A pointer driven by code: tests and headless runs set where it is and whether it is held.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }

    public bool Down { get; set; }

    public PointerSample Sample() => new(Position, Down);
}
