using System.Numerics;
using Raylib_cs;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// Hands triangles to raylib's batch, each corner moved by a 2D transform on the way. Every shape
/// the game draws goes through here as plain triangles; the edges are smoothed afterwards, when the
/// supersampled picture is filtered down, so nothing depends on MSAA.
/// </summary>
internal static class TriangleSink
{
    /// <summary>Triangles of one colour; corners in threes.</summary>
    public static void Fill(ReadOnlySpan<Vector2> corners, in Matrix3x2 transform, Color color)
    {
        if (corners.Length < 3 || color.A <= 0f)
        {
            return;
        }

        Rlgl.Begin(DrawMode.Triangles);
        SetColor(color);
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 p = Vector2.Transform(corners[i], transform);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        Rlgl.End();
    }

    /// <summary>Starts a run of triangles whose corners each carry their own colour.</summary>
    public static void Begin() => Rlgl.Begin(DrawMode.Triangles);

    public static void Corner(Vector2 p, Color color)
    {
        SetColor(color);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static void End() => Rlgl.End();

    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static void SetColor(Color c) => Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
