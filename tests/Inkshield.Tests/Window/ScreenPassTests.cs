/*
 * Shows small scenes in the shared test window, captures the frame and compares pixels with
 * colours worked out by hand. The constructor first writes the shaders and sprites that the scenes
 * name. Most scenes come from Build: a blue main camera with one pass, and a second camera that
 * fills the pass's overlay texture with green, so the captured colour tells which source reached
 * the screen. Other tests watch what the host holds, such as render textures, the passes' working
 * size and the log.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Tests.Window;

/// <summary>
/// A full-screen pass from the data folder, fed a float and a texture by name: the texture is what
/// a second camera drew into a render texture, so the pass, the camera target and the properties
/// are all seen in the captured picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenPassTests
{
    /// <summary>
    /// An amount of 0 keeps the picture and 1 replaces it with the overlay. Alpha is fixed at 1, so
    /// the pass result is opaque.
    /// </summary>
    private const string MixShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D overlay;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, texture(overlay, fragTexCoord).rgb, amount), 1.0);
        }
        """;

    private const string CopyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    private const string InvertShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(vec3(1.0) - texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// Samples no texture and keeps only the alpha of the drawn colour, so a white sprite turning
    /// red proves that this shader drew it.
    /// </summary>
    private const string RedShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 0.0, fragColor.a);
        }
        """;

    private readonly WindowFixture _window;

    /// <summary>
    /// The test framework makes a new instance for each test, so these files and sprites are
    /// written again each time, before a scene can ask for them.
    /// </summary>
    public ScreenPassTests(WindowFixture window)
    {
        _window = window;
        _window.WriteData("Shaders/test-mix.fs", MixShader);
        _window.WriteData("Shaders/test-red.fs", RedShader);
        _window.WriteData("Shaders/test-copy.fs", CopyShader);
        _window.WriteData("Shaders/test-invert.fs", InvertShader);
        _window.AddSprite("Sprites/test-pass-disc", """{ "shapes": [ { "type": "circle", "radius": 2.3, "color": "#ffc800" } ] }""");
        _window.AddSprite("Sprites/test-square", """{ "shapes": [ { "type": "rect", "size": [2, 2], "color": "#ffffff" } ] }""");
    }

    [WindowFact]
    public void A_texture_camera_draws_only_its_layers_and_in_its_replacement_shader()
    {
        _window.Show("Layers", scene =>
        {
            // With an amount of 1 the blue picture drops out entirely, so each captured pixel
            // comes from the map camera's texture.
            Build(scene, "Shaders/test-mix", 1f);
            Camera map = scene.Find("Map Camera")!.GetComponent<Camera>()!;
            map.replacementShader = "Shaders/test-red";
            map.orthographicSize = 8f;
            map.cullingMask = Engine.Physics.LayerMask.Of(5);
            // Build parks this camera at (100, 100); at the origin it has both squares in view. A
            // size of 8 is half the height, so 960 pixels span 16 units, 60 pixels each: a square
            // at x = -2 is centred on pixel 270 - 120 = 150, and one at x = 2 on pixel 390.
            map.Transform.Position = Vector2.Zero;

            // Seen by the map camera (layer 5) in red, and one it must not see (layer 0).
            GameObject seen = scene.CreateObject("Seen");
            seen.Layer = 5;
            seen.Transform.Position = new Vector2(-2f, 0f);
            seen.AddComponent<SpriteRenderer>().sprite = "Sprites/test-square";
            GameObject unseen = scene.CreateObject("Unseen");
            unseen.Transform.Position = new Vector2(2f, 0f);
            unseen.AddComponent<SpriteRenderer>().sprite = "Sprites/test-square";
        });
        var picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        // The whole picture is the map's texture now: red where the map camera saw its square,
        // its green background where it skipped the other one.
        Assert.True(Picture.Near(picture.At(150, 480), (255, 0, 0), 40), $"seen square: {picture.At(150, 480)}");
        Assert.True(Picture.Near(picture.At(390, 480), (0, 255, 0), 40), $"unseen square: {picture.At(390, 480)}");
    }

    [WindowTheory]
    [InlineData(0f, 0, 0, 255)]
    [InlineData(1f, 0, 255, 0)]
    [InlineData(0.5f, 0, 128, 128)]
    public void The_pass_mixes_the_picture_with_another_camera_s_texture_by_its_float(float amount, int r, int g, int b)
    {
        // Nothing but the two backgrounds is drawn, so any pixel would do. Half of blue (0, 0,
        // 255) and half of green (0, 255, 0) give about (0, 128, 128).
        _window.Show("Pass", scene => Build(scene, "Shaders/test-mix", amount));
        var picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        Assert.True(Picture.Near(picture.At(100, 100), (r, g, b), 3), $"found {picture.At(100, 100)}");
    }

    // The mix turns the blue picture green; inverting after it gives magenta, before it yellow, which the mix then covers.
    [WindowTheory]
    [InlineData(1, 255, 0, 255)]
    [InlineData(-1, 0, 255, 0)]
    public void Chained_passes_run_in_their_order_each_over_the_last_one_s_result(int invertOrder, int r, int g, int b)
    {
        _window.Show("Chained passes", scene =>
        {
            Build(scene, "Shaders/test-mix", 1f);
            ScreenPass invert = scene.Find("Main Camera")!.AddComponent<ScreenPass>();
            invert.shader = "Shaders/test-invert";
            // Build leaves its own pass at the default order, so 1 must put the inversion after
            // the mix and -1 before it.
            invert.order = invertOrder;
        });
        var picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        Assert.True(Picture.Near(picture.At(100, 100), (r, g, b), 3), $"found {picture.At(100, 100)}");
    }

    [WindowFact]
    public void A_missing_shader_is_reported_once_and_leaves_the_picture_alone()
    {
        // Several frames are run so that a report repeated every frame would show up in the count
        // below. A pass that did run with this amount would turn the picture green, so blue means
        // it was skipped.
        _window.Show("Missing pass", scene => Build(scene, "Shaders/no-such-shader", 1f), frames: 4);
        var picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        Assert.True(Picture.Near(picture.At(100, 100), (0, 0, 255), 3), $"found {picture.At(100, 100)}");
        // Splitting on the message yields one piece more than its occurrences. No other test here
        // names this shader, so their scenes cannot add to the count.
        int reports = _window.LogText.Split("Shader 'Shaders/no-such-shader' not found").Length - 1;
        Assert.Equal(1, reports);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_render_texture_the_frame_no_longer_draws_with_gives_back_its_GPU_side(bool stillReferenced)
    {
        RenderTexture? kept = null;
        // Build returns the overlay, and keeping it here is what the stillReferenced case relies
        // on.
        _window.Show("With texture", scene => kept = Build(scene, "Shaders/test-mix", 0.5f));
        int withTexture = _window.Run(host => host.RenderTextureCount);

        // Held or collected, once nothing draws with it its GPU side goes.
        _window.Show("Without texture", scene => scene.CreateObject("Camera").AddComponent<Camera>());
        if (!stillReferenced)
        {
            // The first collection finds the unreachable texture, the wait lets any finalizer
            // finish, and the second collection clears what finalizers had kept alive.
            kept = null;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        int after = _window.Run(host =>
        {
            // One more frame after the collection gives the host the chance to let go of what it
            // no longer draws with.
            host.RunFrame();
            return host.RenderTextureCount;
        });

        Assert.True(withTexture >= 1, "the scene's render texture got no GPU side");
        // Compared with the earlier count rather than with zero, so the test does not depend on
        // what else the host holds.
        Assert.True(after < withTexture, $"{after} render textures still held after their scene went");
        // Keeps the reference alive past the count when stillReferenced is true; otherwise the
        // runtime could collect the texture early and both cases would test the same thing.
        GC.KeepAlive(kept);
    }

    [WindowFact]
    public void The_passes_work_at_the_size_the_picture_is_shown_and_give_back_their_textures_with_the_last_pass()
    {
        _window.Show("Pass", scene => Build(scene, "Shaders/test-mix", 0.5f));
        (int Width, int Height) withPass = _window.Run(host => host.PassStepSize);
        (int Width, int Height) shown = _window.Run(host => ((int)MathF.Round(host.Letterbox.Width), (int)MathF.Round(host.Letterbox.Height)));

        _window.Show("No pass", scene => scene.CreateObject("Camera").AddComponent<Camera>());
        (int Width, int Height) withoutPass = _window.Run(host => host.PassStepSize);

        // The letterbox has fractional sizes, hence the rounding to whole pixels above. Once no
        // pass is left, the size must fall to (0, 0).
        Assert.Equal(shown, withPass);
        Assert.Equal((0, 0), withoutPass);
    }

    [WindowFact]
    public void A_pass_that_changes_nothing_leaves_the_picture_and_its_smooth_edges_as_they_were()
    {
        // Both showings use this one scene, so the copy pass is the only difference between the
        // two pictures.
        void Disc(Scene scene)
        {
            GameObject main = scene.CreateObject("Main Camera");
            main.Tag = Camera.MainCameraTag;
            Camera view = main.AddComponent<Camera>();
            view.orthographicSize = 8f;
            view.background = new Color(0.2f, 0.4f, 0.9f);
            GameObject disc = scene.CreateObject("Disc");
            // At 60 pixels a unit this offset is 22.2 by 12.6 pixels, so the disc's centre lies
            // off the pixel grid.
            disc.Transform.Position = new Vector2(0.37f, 0.21f);
            disc.AddComponent<SpriteRenderer>().sprite = "Sprites/test-pass-disc";
        }

        _window.Show("Plain", Disc);
        Picture plain = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));
        _window.Show("Through a pass", scene =>
        {
            Disc(scene);
            scene.Find("Main Camera")!.AddComponent<ScreenPass>().shader = "Shaders/test-copy";
        });
        Picture passed = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        int edge = 0;
        int differ = 0;
        for (int y = 0; y < plain.Height; y++)
        {
            for (int x = 0; x < plain.Width; x++)
            {
                (int R, int G, int B) p = plain.At(x, y);
                // Neither the background (0.2, 0.4, 0.9 as bytes) nor the disc's #ffc800: such a
                // pixel is a blend of the two, on the smoothed rim.
                bool between = !Picture.Near(p, (51, 102, 230), 8) && !Picture.Near(p, (255, 200, 0), 8);
                edge += between ? 1 : 0;
                differ += Picture.Near(p, passed.At(x, y), 2) ? 0 : 1;
            }
        }

        // Guards the comparison itself: without blended pixels, equal pictures would say nothing
        // about smooth edges.
        Assert.True(edge > 100, $"the disc has only {edge} pixels of smooth edge");
        Assert.Equal(0, differ);
    }

    /// <summary>
    /// Returns the overlay so that a test can hold on to it. The scene has no sprites; tests add
    /// their own and find the cameras by the names given here.
    /// </summary>
    private static RenderTexture Build(Scene scene, string shader, float amount)
    {
        // The screen's own shape, so the texture lines up with the picture when drawn over it.
        var overlay = new RenderTexture(54, 96);

        GameObject main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        Camera view = main.AddComponent<Camera>();
        view.orthographicSize = 8f;
        view.background = new Color(0f, 0f, 1f);
        ScreenPass pass = main.AddComponent<ScreenPass>();
        pass.shader = shader;
        // The names must match the uniforms declared in the mix shader, or the values would not
        // reach it.
        pass.SetFloat("amount", amount);
        pass.SetTexture("overlay", overlay);

        GameObject second = scene.CreateObject("Map Camera");
        second.Transform.Position = new Vector2(100f, 100f);
        Camera map = second.AddComponent<Camera>();
        map.background = new Color(0f, 1f, 0f);
        // Drawing into the overlay instead of the screen, this camera sees no sprites, so the
        // texture is plain green unless a test moves the camera.
        map.targetTexture = overlay;
        return overlay;
    }
}
