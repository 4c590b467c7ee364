using System.Numerics;

namespace Inkshield.Game.Editor;

/// <summary>
/// The knob above a selection that turns it: grabbed within <see cref="GrabRadius"/>, it turns the
/// selection by the angle the pointer sweeps about the selection's centre.
/// </summary>
public static class RotateHandle
{
    /// <summary>Metres above the selection's top that the knob stands.</summary>
    public const float Lift = 0.7f;

    public const float Size = 0.36f;

    /// <summary>How near the knob a press grabs it: a little more than its size, for a finger.</summary>
    public const float GrabRadius = 0.3f;

    public static Vector2 Above(Rect selection) => new(selection.Center.X, selection.Max.Y + Lift);

    /// <summary>Where the knob hangs when the interface covers the place above the selection.</summary>
    public static Vector2 Below(Rect selection) => new(selection.Center.X, selection.Min.Y - Lift);

    public static bool Grabs(Vector2 handle, Vector2 world) => Vector2.Distance(handle, world) <= GrabRadius;

    /// <summary>Degrees, counter-clockwise, that the pointer turned from <paramref name="from"/> to <paramref name="to"/> about <paramref name="pivot"/>.</summary>
    public static double Swept(Vector2 pivot, Vector2 from, Vector2 to)
    {
        Vector2 a = from - pivot;
        Vector2 b = to - pivot;
        if (a == Vector2.Zero || b == Vector2.Zero)
        {
            return 0;
        }

        double degrees = (Math.Atan2(b.Y, b.X) - Math.Atan2(a.Y, a.X)) * 180 / Math.PI;
        return degrees > 180 ? degrees - 360 : degrees <= -180 ? degrees + 360 : degrees;
    }
}
