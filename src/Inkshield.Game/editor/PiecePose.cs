namespace Inkshield.Game.Editor;

/// <summary>
/// Where a level piece stands in its level: local position in metres, rotation in degrees about z
/// and scale. Held as doubles so that a value the editor snapped (0.3) is written back as typed.
/// </summary>
public readonly record struct PiecePose(double X, double Y, double Rotation, double ScaleX, double ScaleY)
{
    public static PiecePose At(double x, double y) => new(x, y, 0, 1, 1);
}
