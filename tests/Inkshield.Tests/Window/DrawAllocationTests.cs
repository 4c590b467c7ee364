using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Tests.Window;

/// <summary>
/// Drawing a scene allocates nothing once the window has drawn one like it: the next scene's labels
/// and render textures take what the last one's left behind, from its first frame on, and a label
/// whose text changes mid-scene is encoded into the buffer it has.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawAllocationTests
{
    private readonly WindowFixture _window;

    public DrawAllocationTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void The_first_frame_of_a_scene_like_the_last_and_a_changed_label_draw_without_allocating()
    {
        Text? count = null;
        _window.Show("Drawn once", scene => count = Build(scene, "Level 1", new Color(0.2f, 0.3f, 0.4f)), frames: 3);
        _window.Run(host =>
        {
            host.DefineScene("Drawn again", scene => count = Build(scene, "Level 2", new Color(0.3f, 0.3f, 0.4f)));
            host.Runtime.LoadSceneNow("Drawn again");
            long shown = host.Draws.PicturesShown;
            host.RunFrame();
            Assert.Equal(0, host.Draws.LastAllocatedBytes);
            Assert.Equal(shown + 1, host.Draws.PicturesShown);
            Assert.Equal(1, host.RenderTextureCount);

            count!.text = "12 of 30 drawn";
            host.RunFrame();
            Assert.Equal(0, host.Draws.LastAllocatedBytes);
            Assert.Equal(shown + 2, host.Draws.PicturesShown);
        });
    }

    // Each scene clears to a sky of its own, so that its first picture is drawn whole, its
    // camera's texture with it, rather than only where it differs from the last.
    private static Text Build(Scene scene, string title, Color sky)
    {
        GameObject main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        Camera view = main.AddComponent<Camera>();
        view.orthographicSize = 8f;
        view.background = sky;
        GameObject map = scene.CreateObject("Map Camera");
        Camera mapView = map.AddComponent<Camera>();
        mapView.targetTexture = new RenderTexture(54, 96);
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label(canvas, title, 1700f);
        return Label(canvas, "7", 1500f);
    }

    private static Text Label(GameObject canvas, string text, float y)
    {
        GameObject obj = canvas.Scene.CreateObject(text, canvas.Transform);
        obj.Transform.LocalPosition = new Vector2(540f, y);
        Text label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = 64f;
        label.color = Color.White;
        return label;
    }
}
