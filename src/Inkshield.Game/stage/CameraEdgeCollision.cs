using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// Puts the side walls on the edges of the visible area, so nothing leaves the screen sideways
/// whatever the window's aspect. The visible height does not depend on the window, so the top
/// and bottom walls stay where the scene puts them.
/// </summary>
[Loadable]
public sealed class CameraEdgeCollision : Component
{
    public GameObject? boundLeft;

    public GameObject? boundRight;

    public GameObject? boundTop;

    public GameObject? boundBot;

    /// <summary>
    /// Each side wall goes by its origin: the left one to the bottom-left corner, the right one to
    /// the top-right, so their colliders must reach from there along their edge.
    /// </summary>
    public void AddColliderOnCamera()
    {
        Camera? camera = Camera.FindMain(Scene);
        if (camera == null)
        {
            Runtime.Log.Error("No camera found make sure you have tagged your camera with 'MainCamera'");
            return;
        }

        if (!camera.orthographic)
        {
            Runtime.Log.Error("Make sure your camera is set to orthographic");
            return;
        }

        Vector2 bottomLeft = camera.ScreenToWorldPoint(Vector2.Zero);
        Vector2 topRight = camera.ScreenToWorldPoint(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height));
        if (boundLeft != null)
        {
            boundLeft.Transform.Position = bottomLeft;
        }

        if (boundRight != null)
        {
            boundRight.Transform.Position = topRight;
        }
    }

    protected override void Awake() => AddColliderOnCamera();
}
