namespace Inkshield.Tests.Window;

/// <summary>A captured frame: RGBA pixels, rows from the top, in the game's screen pixels.</summary>
internal sealed class Picture(byte[] pixels, int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The pixel at <paramref name="x"/> from the left and <paramref name="y"/> from the bottom, as the game counts screen pixels.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        int row = Height - 1 - y;
        int i = ((row * Width) + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    public static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    public static (int R, int G, int B) Hex(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16), Convert.ToInt32(hex.Substring(3, 2), 16), Convert.ToInt32(hex.Substring(5, 2), 16));
}
