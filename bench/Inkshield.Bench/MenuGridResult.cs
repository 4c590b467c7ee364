namespace Inkshield.Bench;

/// <summary>
/// Bytes per frame the "Menu" scene's level grid adds to the frame while nothing moves, while it
/// glides through every level, and while the pointer drags it; the bytes of the same frames with
/// the grid switched off; and the cells it made in all that after its first fill.
/// </summary>
internal sealed record MenuGridResult(
    double FrameBytesWithoutGrid,
    double IdleBytesPerFrame,
    double GlideBytesPerFrame,
    double DragBytesPerFrame,
    int CellsMadeWhileScrolling,
    int Levels);
