namespace Inkshield.Bench;

/// <summary>
/// The "My levels" list over <see cref="Levels"/> player levels: milliseconds one level's picture
/// takes to draw (median and slowest), and the bytes per frame the list adds while it stands still,
/// glides through every row and is dragged, once every picture is made.
/// </summary>
internal sealed record MyLevelsResult(
    int Levels,
    double PictureMsP50,
    double PictureMsMax,
    double IdleBytesPerFrame,
    double GlideBytesPerFrame,
    double DragBytesPerFrame);
