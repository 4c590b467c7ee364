/*
 * Renders striped scenery with a hot-air rectangle through the fixture's window, then compares
 * captured pictures pixel by pixel with the effect on, with the air out of view and with the
 * effect off. The constructor puts the shaders and sprites in place before a test shows the scene
 * that names them. Each test keeps the effect built in the Show callback in a captured local,
 * changes it inside Run, and runs frames there before capturing again. Positions rest on 60 pixels
 * per metre: 16 m of view over 960 rows.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Game;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Tests.Window;

/// <summary>
/// The heat haze with the game's own shaders, over vertical stripes: where hot air lies (the lower
/// half) the stripes waver sideways, above it they stand still, and switched off the picture is
/// the plain stripes again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HeatHazeTests
{
    /// <summary>
    /// Ties three places together in Build: the air object lies on this layer, the camera's mask
    /// leaves it out and the effect's mask picks it.
    /// </summary>
    private const int HeatLayer = 10;

    private readonly WindowFixture _window;

    public HeatHazeTests(WindowFixture window)
    {
        _window = window;
        // xUnit creates the class anew for each test, so this copying runs before both; the
        // relative path stays the same in the fixture's data.
        foreach (string shader in new[] { ImageEffect_Varnel_Heatwave.HeatDistortionShader, ImageEffect_Varnel_Heatwave.DistortionMapReplacementShader })
        {
            string path = ImageEffect_Varnel_Heatwave.ShaderFolder + shader + ".fs";
            _window.WriteData(path, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", path)));
        }

        _window.AddSprite("Sprites/test-stripes", Stripes());
        _window.AddSprite("Sprites/test-hot-air", """{ "shapes": [ { "type": "rect", "center": [0, -4], "size": [9, 8], "color": "#ffffff" } ] }""");
    }

    [WindowFact]
    public void Hot_air_makes_the_picture_waver_where_it_lies_and_nowhere_once_switched_off()
    {
        ImageEffect_Varnel_Heatwave? heat = null;
        _window.Show("Heat haze", scene => heat = Build(scene), frames: 4);
        Picture on = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));
        Picture off = _window.Run(host =>
        {
            heat!.Enabled = false;
            Assert.True(host.RunFrame());
            Assert.True(host.RunFrame());
            return new Picture(host.CapturePixels(out int w, out int h), w, h);
        });

        // The stripes are 15 pixels wide; unshifted, the picture switched off shows them plainly.
        Assert.True(Picture.Near(off.At(7, 700), (0, 0, 0), 40) && Picture.Near(off.At(22, 700), (255, 255, 255), 40), "the stripes are not plain once switched off");
        // Captured rows count from the bottom here, so 40 to 440 is the hot half. Both bands stay
        // 40 rows clear of the air's edge at row 480 and of the picture's ends.
        double below = ChangedShare(on, off, 40, 440);
        double above = ChangedShare(on, off, 520, 920);
        Assert.True(below > 0.05, $"only {below:P1} of the pixels over the hot air moved");
        Assert.True(above < 0.005, $"{above:P1} of the pixels above the hot air moved");
    }

    [WindowFact]
    public void The_haze_is_drawn_only_over_the_hot_air_and_not_at_all_while_none_is_in_view()
    {
        ImageEffect_Varnel_Heatwave? heat = null;
        _window.Show("Heat haze region", scene => heat = Build(scene), frames: 4);
        (var over, Picture away, Picture off) = _window.Run(host =>
        {
            // Read before the air moves, because the frames run below replace it with null.
            var region = host.PassRegion;
            // The air is 9 m wide, so at x = 20 it spans 15.5 to 24.5, well past the view's right
            // edge at 4.5. The name must match the one given in Build.
            heat!.Scene.Find("Hot air")!.Transform.Position = new Vector2(20f, 0f);
            Assert.True(host.RunFrame());
            Assert.True(host.RunFrame());
            Assert.Null(host.PassRegion);
            Picture withoutAir = new(host.CapturePixels(out int w, out int h), w, h);
            heat.Enabled = false;
            Assert.True(host.RunFrame());
            return (region, withoutAir, new Picture(host.CapturePixels(out w, out h), w, h));
        });

        // The hot air fills the lower half of the 540 × 960 picture; the pass reaches a little beyond.
        Assert.NotNull(over);
        (int x, int y, int width, int height) = over.Value;
        Assert.Equal((0, 540), (x, width));
        // Unlike the captured rows, the region's y counts from the top: the air's upper edge is
        // row 480, and up to 10 rows of margin above it are accepted.
        Assert.InRange(y, 470, 480);
        Assert.Equal(960, y + height);
        Assert.Equal(0.0, ChangedShare(away, off, 0, 960));
    }

    /// <summary>
    /// Share from 0 to 1 of the sampled pixels that differ by more than the tolerance of 60. Every
    /// third row is read in full: rows 40 to 440 give 134 rows of 540 pixels, 72,360 in all. The
    /// range must not be empty, or the division yields NaN.
    /// </summary>
    private static double ChangedShare(Picture a, Picture b, int fromY, int toY)
    {
        int changed = 0;
        int total = 0;
        for (int y = fromY; y < toY; y += 3)
        {
            for (int x = 0; x < a.Width; x++)
            {
                total++;
                if (!Picture.Near(a.At(x, y), b.At(x, y), 60))
                {
                    changed++;
                }
            }
        }

        return changed / (double)total;
    }

    private static ImageEffect_Varnel_Heatwave Build(Scene scene)
    {
        // Created inactive so that the effect already has its camera, mask and strength when
        // SetActive turns the object on.
        GameObject main = scene.CreateObject("Main Camera", active: false);
        main.Tag = Camera.MainCameraTag;
        Camera view = main.AddComponent<Camera>();
        view.orthographicSize = 8f;
        view.background = new Color(1f, 1f, 1f);
        // All layers but the heat layer, so the white rectangle itself is not drawn into the
        // camera's picture.
        view.cullingMask = new LayerMask(~(1 << HeatLayer));
        ImageEffect_Varnel_Heatwave heat = main.AddComponent<ImageEffect_Varnel_Heatwave>();
        heat.camera = view;
        heat.normalMask = LayerMask.Of(HeatLayer);
        heat.strength = 0.3f;
        main.SetActive(true);

        scene.CreateObject("Stripes").AddComponent<SpriteRenderer>().sprite = "Sprites/test-stripes";
        GameObject air = scene.CreateObject("Hot air");
        air.Layer = HeatLayer;
        air.AddComponent<SpriteRenderer>().sprite = "Sprites/test-hot-air";
        return heat;
    }

    // Black stripes 0.25 m (15 pixels) wide, every half metre, over the whole view.
    private static string Stripes()
    {
        var shapes = new StringBuilder();
        for (int i = 0; i < 18; i++)
        {
            float x = -4.5f + 0.125f + (i * 0.5f);
            // The invariant culture keeps a decimal point in the JSON numbers. The first centre is
            // -4.375, so that stripe covers pixels 0 to 15 and the gap after it 15 to 30.
            shapes.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}{{ \"type\": \"rect\", \"center\": [{x}, 0], \"size\": [0.25, 16], \"color\": \"#000000\" }}");
        }

        return $$"""{ "shapes": [ {{shapes}} ] }""";
    }
}
