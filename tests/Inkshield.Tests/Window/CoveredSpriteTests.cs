using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Window;

/// <summary>
/// What lies under a sprite opaque over the whole view, as a level's own backdrop over the stage's
/// is, is not drawn; the picture is the same, and a sprite over it, or one under a backdrop that
/// leaves part of the view open, is drawn as before.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoveredSpriteTests
{
    private const string Backdrop = """{ "shapes": [ { "type": "rect", "center": [0, 4], "size": [9.4, 8.2], "color": "#c0e0f0" }, { "type": "rect", "center": [0, -4], "size": [9.4, 8.2], "color": "#d0f0e0" } ] }""";
    // Its box lies right of its origin: placed left of the view's middle it covers the view, flipped it does not.
    private const string Lopsided = """{ "shapes": [ { "type": "rect", "center": [3, 0], "size": [9.2, 16.4], "color": "#d0f0e0" } ] }""";
    private const string Disc = """{ "shapes": [ { "type": "circle", "center": [0, 0], "radius": 1, "color": "#e04040" } ] }""";

    private readonly WindowFixture _window;
    private int _scenes;

    public CoveredSpriteTests(WindowFixture window)
    {
        _window = window;
        _window.AddSprite("Sprites/test-backdrop", Backdrop);
        _window.AddSprite("Sprites/test-lopsided", Lopsided);
        _window.AddSprite("Sprites/test-covered-disc", Disc);
    }

    [WindowFact]
    public void A_sprite_under_a_backdrop_over_the_whole_view_costs_nothing_and_one_over_it_is_drawn()
    {
        (long backdrop, Picture alone) = Draw("Backdrop alone", null, "Sprites/test-backdrop", Vector2.Zero, flipX: false);
        (long under, Picture covered) = Draw("Disc under", -200, "Sprites/test-backdrop", Vector2.Zero, flipX: false);
        (long over, Picture shown) = Draw("Disc over", 10, "Sprites/test-backdrop", Vector2.Zero, flipX: false);

        Assert.Equal(backdrop, under);
        Assert.True(Picture.Near(alone.At(270, 480), covered.At(270, 480), 0), "the disc under the backdrop does not show");
        Assert.True(over > backdrop, "the disc over the backdrop is drawn");
        Assert.True(Picture.Near(shown.At(270, 480), (224, 64, 64), 4), $"the disc over the backdrop shows: {shown.At(270, 480)}");
    }

    [WindowTheory]
    // The middle shows the backdrop's lower band in the first, the disc beside the flipped one in the second.
    [InlineData("Sprites/test-backdrop", 0f, 1f, false, 208, 240, 224)]
    [InlineData("Sprites/test-lopsided", -3f, 0f, true, 224, 64, 64)]
    public void A_backdrop_moved_or_flipped_to_leave_part_of_the_view_open_hides_nothing(string sprite, float x, float y, bool flipX, int r, int g, int b)
    {
        (long alone, _) = Draw(sprite + " alone", null, sprite, new Vector2(x, y), flipX);
        (long under, Picture picture) = Draw(sprite + " over the disc", -200, sprite, new Vector2(x, y), flipX);

        Assert.True(under > alone, "the disc under a backdrop that leaves part of the view open is still drawn");
        Assert.True(Picture.Near(picture.At(270, 480), (r, g, b), 4), $"found {picture.At(270, 480)}");
    }

    [WindowFact]
    public void The_same_lopsided_backdrop_unflipped_covers_the_view()
    {
        (long alone, _) = Draw("Lopsided alone", null, "Sprites/test-lopsided", new Vector2(-3f, 0f), flipX: false);
        (long under, _) = Draw("Lopsided over the disc", -200, "Sprites/test-lopsided", new Vector2(-3f, 0f), flipX: false);

        Assert.Equal(alone, under);
    }

    // Corners handed to the driver for the scene's first picture, and that picture. Each scene's
    // camera clears to a shade of its own, so that picture is drawn even where nothing shows it.
    private (long Corners, Picture Picture) Draw(string name, int? discOrder, string backdrop, Vector2 at, bool flipX) => _window.Run(host =>
    {
        _scenes++;
        var clear = new Color(_scenes * 0.05f, 0f, 0f);
        host.DefineScene(name, scene => Build(scene, discOrder, backdrop, at, flipX, clear));
        host.Runtime.LoadSceneNow(name);
        long before = host.CornersDrawn;
        host.RunFrame();
        return (host.CornersDrawn - before, new Picture(host.CapturePixels(out int w, out int h), w, h));
    });

    private static void Build(Scene scene, int? discOrder, string sprite, Vector2 at, bool flipX, Color clear)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        Camera view = camera.AddComponent<Camera>();
        view.orthographicSize = 8f;
        view.background = clear;
        GameObject backdrop = scene.CreateObject("Backdrop");
        backdrop.Transform.Position = at;
        SpriteRenderer sky = backdrop.AddComponent<SpriteRenderer>();
        sky.sprite = sprite;
        sky.flipX = flipX;
        sky.order = -100;
        if (discOrder is int order)
        {
            SpriteRenderer disc = scene.CreateObject("Disc").AddComponent<SpriteRenderer>();
            disc.sprite = "Sprites/test-covered-disc";
            disc.order = order;
            disc.Transform.Position = new Vector2(0f, 0.3f);
        }
    }
}
