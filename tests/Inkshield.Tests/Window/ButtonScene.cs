using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Tests.Window;

/// <summary>A scene of a camera and one button in the middle of the picture, which calls back when pressed.</summary>
internal static class ButtonScene
{
    /// <param name="size">The button's size in canvas units (1080 across the picture).</param>
    public static void Build(Scene scene, Vector2 size, Action clicked)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>().orthographicSize = 8f;
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject face = scene.CreateObject("Button", canvas.Transform);
        face.Transform.LocalPosition = new Vector2(540f, 960f);
        Image image = face.AddComponent<Image>();
        image.size = size;
        image.color = new Engine.Rendering.Color(0.2f, 0.6f, 1f);
        face.AddComponent<Button>().AddListener(clicked);
    }
}
