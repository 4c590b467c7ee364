using System.Numerics;
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Tests.Window;

/// <summary>
/// A frame in which only a small piece changed is drawn again only around it, over the picture
/// kept from the frame before: the pixels beyond it stay as they were, nothing else is handed to
/// the driver again (not even the triangles of a backdrop under it that lie beside the region),
/// and what the region shows is what the whole picture drawn anew shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RegionRedrawTests
{
    private const string Square = """{ "shapes": [ { "type": "rect", "center": [0, 0], "size": [1, 1], "color": "#ffffff" } ] }""";
    private const string Disc = """{ "shapes": [ { "type": "circle", "center": [0, 0], "radius": 1.5, "color": "#e04040" } ] }""";

    // Under the square, in the sky's own colour: it meets every region the square damages.
    private const string Backdrop = """{ "shapes": [ { "type": "circle", "center": [0, 0], "radius": 3, "color": "#4d80b3" } ] }""";
    private static readonly Color s_sky = new(0.3f, 0.5f, 0.7f);

    private readonly WindowFixture _window;

    public RegionRedrawTests(WindowFixture window)
    {
        _window = window;
        _window.AddSprite("Sprites/test-region-square", Square);
        _window.AddSprite("Sprites/test-region-disc", Disc);
        _window.AddSprite("Sprites/test-region-backdrop", Backdrop);
    }

    [WindowFact]
    public void A_recoloured_then_moved_square_is_drawn_again_in_its_region_alone_and_as_a_whole_picture_shows_it()
    {
        (Frame whole, Frame recoloured, Frame moved, Picture anew) = _window.Run(host =>
        {
            host.DefineScene("Regions", Build);
            host.Runtime.LoadSceneNow("Regions");
            Frame whole = Next(host);
            SpriteRenderer square = host.Runtime.Scene.Find("Square")!.GetComponent<SpriteRenderer>()!;

            square.color = new Color(0.1f, 0.2f, 0.9f);
            Frame recoloured = Next(host);
            square.Transform.Position += new Vector2(0.5f, 0f);
            Frame moved = Next(host);

            // A change of the sky draws the whole picture, twice, back to the same scene.
            Camera camera = Camera.FindMain(host.Runtime.Scene)!;
            camera.background = Color.Black;
            Next(host);
            camera.background = s_sky;
            Frame again = Next(host);
            return (whole, recoloured, moved, again.Picture);
        });

        Assert.Equal(1, recoloured.Regions);
        Assert.True(recoloured.Corners * 4 < whole.Corners, $"the disc, or the backdrop's triangles beside the square, are handed to the driver again: {recoloured.Corners} corners against {whole.Corners}");
        Assert.True(Picture.Near(whole.Picture.At(420, 240), (255, 255, 255), 2), $"white before: {whole.Picture.At(420, 240)}");
        Assert.True(Picture.Near(recoloured.Picture.At(420, 240), (26, 51, 230), 2), $"blue after: {recoloured.Picture.At(420, 240)}");
        AssertSameBeyond(whole.Picture, recoloured.Picture, 390, 210, 450, 270);

        // Where the square was shows the sky again, and nothing trails behind it.
        Assert.True(Picture.Near(moved.Picture.At(400, 240), (77, 128, 179), 2), $"sky where it was: {moved.Picture.At(400, 240)}");
        Assert.True(Picture.Near(moved.Picture.At(470, 240), (26, 51, 230), 2), $"blue where it is: {moved.Picture.At(470, 240)}");
        AssertSameBeyond(whole.Picture, moved.Picture, 390, 210, 480, 270);

        AssertSameBeyond(anew, moved.Picture, 0, 0, -1, -1);
    }

    // Every pixel farther than a few from the box (screen pixels, from the bottom-left; an empty
    // box compares them all) is the same in both.
    private static void AssertSameBeyond(Picture expected, Picture actual, int left, int bottom, int right, int top)
    {
        const int Reach = 4;
        int differing = 0;
        (int X, int Y) first = default;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                bool near = x >= left - Reach && x <= right + Reach && y >= bottom - Reach && y <= top + Reach;
                if (!near && expected.At(x, y) != actual.At(x, y))
                {
                    first = differing++ == 0 ? (x, y) : first;
                }
            }
        }

        Assert.True(differing == 0, $"{differing} pixels changed beyond the region, the first at {first}: {expected.At(first.X, first.Y)} -> {actual.At(first.X, first.Y)}");
    }

    private static Frame Next(RaylibHost host)
    {
        long before = host.CornersDrawn;
        Assert.True(host.RunFrame(), "The window closed during the test.");
        return new Frame(host.CornersDrawn - before, host.LastRegionCount, new Picture(host.CapturePixels(out int w, out int h), w, h));
    }

    private static void Build(Scene scene)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        Camera view = camera.AddComponent<Camera>();
        view.orthographicSize = 8f;
        view.background = s_sky;

        GameObject disc = scene.CreateObject("Disc");
        disc.Transform.Position = new Vector2(-2f, 4f);
        disc.AddComponent<SpriteRenderer>().sprite = "Sprites/test-region-disc";

        GameObject backdrop = scene.CreateObject("Backdrop");
        backdrop.Transform.Position = new Vector2(2.5f, -4f);
        SpriteRenderer under = backdrop.AddComponent<SpriteRenderer>();
        under.sprite = "Sprites/test-region-backdrop";
        under.order = -10;

        // The square sits on the middle of a screen pixel's edge at 60 pixels a metre: (420, 240).
        GameObject square = scene.CreateObject("Square");
        square.Transform.Position = new Vector2(2.5f, -4f);
        square.AddComponent<SpriteRenderer>().sprite = "Sprites/test-region-square";

        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject label = scene.CreateObject("Label", canvas.Transform);
        label.Transform.LocalPosition = new Vector2(270f, 860f);
        Text text = label.AddComponent<Text>();
        text.text = "Kept as it was";
        text.fontSize = 40f;
        text.color = Color.White;
        text.size = new Vector2(500f, 60f);
    }

    private readonly record struct Frame(long Corners, int Regions, Picture Picture);
}
