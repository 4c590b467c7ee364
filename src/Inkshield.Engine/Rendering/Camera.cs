using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// An orthographic camera: it shows the world around its object's position, <see cref="orthographicSize"/>
/// metres above and below, and as wide as the screen's aspect allows.
/// </summary>
[Loadable]
public sealed class Camera : Component
{
    /// <summary>The tag that marks the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Only orthographic projection is drawn; the flag is kept for the scene data.</summary>
    public bool orthographic = true;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>The colour the view is cleared to.</summary>
    public Color background = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public float depth;

    /// <summary>The layers this camera draws; objects on other layers are invisible to it.</summary>
    public Physics.LayerMask cullingMask = Physics.LayerMask.Everything;

    /// <summary>Where this camera draws: null is the screen; a texture keeps its view for a screen pass.</summary>
    public RenderTexture? targetTexture;

    /// <summary>
    /// A fragment shader path ("Shaders/Hidden/ImageEffects/Varnel/DistortionMapReplacement") every
    /// object this camera sees is drawn with instead of its own colours; null draws them as they are.
    /// </summary>
    public string? replacementShader;

    /// <summary>Takes every setting of <paramref name="other"/>: a second camera that sees what it sees.</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        background = other.background;
        depth = other.depth;
        cullingMask = other.cullingMask;
        targetTexture = other.targetTexture;
        replacementShader = other.replacementShader;
    }

    /// <summary>The camera tagged "MainCamera" (else the first running camera), or null.</summary>
    public static Camera? FindMain(Scene scene)
    {
        List<Camera> cameras = t_scratch ??= new List<Camera>();
        cameras.Clear();
        scene.FindObjectsOfType(cameras);
        Camera? found = null;
        foreach (Camera camera in cameras)
        {
            if (camera.GameObject.CompareTag(MainCameraTag))
            {
                found = camera;
                break;
            }

            found ??= camera;
        }

        cameras.Clear();
        return found;
    }

    [ThreadStatic]
    private static List<Camera>? t_scratch;

    /// <summary>Half the visible width in world units, from the screen's aspect.</summary>
    public float HalfWidth => orthographicSize * Runtime.Screen.Aspect;

    /// <summary>Screen pixels (origin bottom-left) to the world point under them.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        Rendering.Screen s = Runtime.Screen;
        float u = s.Width == 0 ? 0.5f : screen.X / s.Width;
        float v = s.Height == 0 ? 0.5f : screen.Y / s.Height;
        Vector2 center = Transform.Position;
        return new Vector2(center.X + ((u - 0.5f) * 2f * HalfWidth), center.Y + ((v - 0.5f) * 2f * orthographicSize));
    }

    /// <summary>A world point to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        Rendering.Screen s = Runtime.Screen;
        Vector2 center = Transform.Position;
        float u = ((world.X - center.X) / (2f * HalfWidth)) + 0.5f;
        float v = ((world.Y - center.Y) / (2f * orthographicSize)) + 0.5f;
        return new Vector2(u * s.Width, v * s.Height);
    }
}
