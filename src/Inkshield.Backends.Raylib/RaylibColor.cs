using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>The engine's float colours as raylib's bytes.</summary>
internal static class RaylibColor
{
    public static Raylib_cs.Color From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The colour as four bytes r, g, b, a in memory order, as a vertex buffer holds it.</summary>
    public static uint Packed(Color c) => Byte(c.R) | ((uint)Byte(c.G) << 8) | ((uint)Byte(c.B) << 16) | ((uint)Byte(c.A) << 24);

    private static byte Byte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
