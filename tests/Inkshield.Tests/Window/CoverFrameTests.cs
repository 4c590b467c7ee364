/*
 * Shows a scene whose canvas holds an opaque image as large as the picture, and compares captured
 * pixels with the cover up and again after it is switched off. The builder hands the cover out
 * through a captured local, which lets the later run on the same host deactivate it.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Tests.Window;

/// <summary>
/// A scene that opens behind a plain opaque cover over the whole picture: the window shows the
/// cover's colour without drawing the world under it, and the world once the cover goes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoverFrameTests
{
    private const string Stage = "#c03030";
    private const string CoverColour = "#1b2433";

    private readonly WindowFixture _window;

    public CoverFrameTests(WindowFixture window)
    {
        _window = window;
    }

    private static Color Parse(string hex) => Color.TryParse(hex, out Color c) ? c : throw new ArgumentException(hex);

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_under_a_whole_picture_cover_shows_the_cover_and_the_world_once_it_goes(bool labelOver)
    {
        GameObject? cover = null;
        _window.Show("Covered", scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>().background = Parse(Stage);
            Canvas canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            cover = scene.CreateObject("Cover", canvas.Transform);
            cover.Transform.Position = new Vector2(540, 960);
            Image image = cover.AddComponent<Image>();
            // The canvas is 1080 × 1920 units, so this size around the centre (540, 960) reaches
            // all four edges.
            image.size = new Vector2(1080, 1920);
            image.color = Parse(CoverColour);
            if (labelOver)
            {
                var label = scene.CreateObject("Label", canvas.Transform);
                // At half scale this is screen (270, 900). The sample at (10, 900) shares the row
                // but lies near the left edge, and must show the cover with or without the label.
                label.Transform.Position = new Vector2(540, 1800);
                label.AddComponent<Text>().text = "Level 1";
            }
        }, frames: 1);

        Picture covered = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));
        // The first two points are opposite corners of the 540 × 960 picture, so a cover one pixel
        // short there fails.
        foreach ((int x, int y) in (ReadOnlySpan<(int, int)>)[(0, 0), (539, 959), (270, 480), (10, 900)])
        {
            Assert.True(Picture.Near(covered.At(x, y), Picture.Hex(CoverColour), 3), $"({x}, {y}) shows {covered.At(x, y)}, not the cover.");
        }

        _window.Run(host =>
        {
            // The builder has run by the time Show returns and a picture is captured, so the cover
            // is set.
            cover!.SetActive(false);
            Assert.True(host.RunFrame());
        });
        Picture shown = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));
        Assert.True(Picture.Near(shown.At(270, 480), Picture.Hex(Stage), 3), $"the stage shows {shown.At(270, 480)}.");
    }
}
