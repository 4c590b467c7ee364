namespace Inkshield.Engine.Rendering;

/// <summary>
/// The size in pixels of the surface the game draws on: the fixed portrait render target, which the
/// window backend letterboxes into whatever shape the window has.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
