namespace Inkshield.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen, for a screen pass to read (a distortion
/// map, a mask). The window backend keeps the GPU side; headless it is only a size.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }
}
