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

    private readonly WindowFixture _window;

    public ScreenPassTests(WindowFixture window)
    {
        _window = window;
        _window.WriteData("Shaders/test-mix.fs", MixShader);
    }

    [Theory]
    [InlineData(0f, 0, 0, 255)]
    [InlineData(1f, 0, 255, 0)]
    [InlineData(0.5f, 0, 128, 128)]
    public void The_pass_mixes_the_picture_with_another_camera_s_texture_by_its_float(float amount, int r, int g, int b)
    {
        _window.Show("Pass", scene => Build(scene, "Shaders/test-mix", amount));
        var picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        Assert.True(Picture.Near(picture.At(100, 100), (r, g, b), 3), $"found {picture.At(100, 100)}");
    }

    [Fact]
    public void A_missing_shader_is_reported_once_and_leaves_the_picture_alone()
    {
        _window.Show("Missing pass", scene => Build(scene, "Shaders/no-such-shader", 1f), frames: 4);
        var picture = _window.Run(host => new Picture(host.CapturePixels(out int w, out int h), w, h));

        Assert.True(Picture.Near(picture.At(100, 100), (0, 0, 255), 3), $"found {picture.At(100, 100)}");
        int reports = _window.LogText.Split("Shader 'Shaders/no-such-shader' not found").Length - 1;
        Assert.Equal(1, reports);
    }

    private static void Build(Scene scene, string shader, float amount)
    {
        var overlay = new RenderTexture(64, 64);

        GameObject main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        Camera view = main.AddComponent<Camera>();
        view.orthographicSize = 8f;
        view.background = new Color(0f, 0f, 1f);
        ScreenPass pass = main.AddComponent<ScreenPass>();
        pass.shader = shader;
        pass.SetFloat("amount", amount);
        pass.SetTexture("overlay", overlay);

        GameObject second = scene.CreateObject("Map Camera");
        second.Transform.Position = new Vector2(100f, 100f);
        Camera map = second.AddComponent<Camera>();
        map.background = new Color(0f, 1f, 0f);
        map.targetTexture = overlay;
    }
}
