using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The picture everything is drawn into, at the size it is shown in the window: its edges are
/// smoothed as they are drawn (<see cref="EdgeFringe"/>), so no pixel is drawn more than once for
/// smoothness. A picture larger than its destination (the window shown smaller than the stage, a
/// capture at the stage's size of a larger window, the icon) is filtered down by averaging a grid of
/// samples per destination pixel.
/// </summary>
internal sealed class PictureTarget : IDisposable
{
    // Picture pixels per screen pixel stay within these: a window shown smaller than the stage
    // still draws at the stage's size, and a huge one stops where a texture side is out of reach.
    private const float MinScale = 1f;
    private const int MaxSide = 4096;

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Samples per destination pixel along each axis follow the size ratio, up to 8 × 8.
    private const string DownsampleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 sourceSize;
        uniform vec2 footprint;
        uniform float keepAlpha;
        out vec4 finalColor;
        void main()
        {
            int n = int(clamp(ceil(max(footprint.x, footprint.y)), 1.0, 8.0));
            vec2 step = footprint / (float(n) * sourceSize);
            vec2 origin = fragTexCoord - (step * (float(n) - 1.0) * 0.5);
            vec3 sum = vec3(0.0);
            vec4 weighted = vec4(0.0);
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    vec4 c = texture(texture0, origin + (step * vec2(float(i), float(j))));
                    sum += c.rgb;
                    weighted += vec4(c.rgb * c.a, c.a);
                }
            }

            // The picture is opaque: its alpha channel holds nothing meant. A picture with
            // transparency (an icon) is averaged with alpha as weight, so its transparent texels
            // lend no colour to the edges.
            float count = float(n * n);
            vec4 mean = weighted / count;
            vec4 clear = vec4(mean.a > 0.0 ? mean.rgb / mean.a : vec3(0.0), mean.a);
            finalColor = keepAlpha > 0.5 ? clear : vec4(sum / count, 1.0) * vec4(fragColor.rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _sourceSizeLocation;
    private readonly int _footprintLocation;
    private readonly int _keepAlphaLocation;
    private RenderTexture2D _picture;

    public PictureTarget()
    {
        _shader = RL.LoadShaderFromMemory(null, DownsampleShader);
        _sourceSizeLocation = RL.GetShaderLocation(_shader, "sourceSize");
        _footprintLocation = RL.GetShaderLocation(_shader, "footprint");
        _keepAlphaLocation = RL.GetShaderLocation(_shader, "keepAlpha");
    }

    /// <summary>The picture everything is drawn into, y down from its top-left.</summary>
    public RenderTexture2D Picture => _picture;

    /// <summary>Picture pixels per screen pixel.</summary>
    public float Scale { get; private set; }

    /// <summary>
    /// Sizes the picture for a stage of <paramref name="width"/> × <paramref name="height"/> screen
    /// pixels shown <paramref name="shownHeight"/> device pixels high: one picture pixel per device
    /// pixel. Only a change of size reallocates.
    /// </summary>
    public void Prepare(int width, int height, float shownHeight)
    {
        float scale = MathF.Min(MathF.Max(MinScale, shownHeight / Math.Max(1, height)), MaxSide / (float)Math.Max(width, height));
        int pictureWidth = Math.Max(1, (int)MathF.Round(width * scale));
        int pictureHeight = Math.Max(1, (int)MathF.Round(height * scale));
        if (_picture.Id != 0 && _picture.Texture.Width == pictureWidth && _picture.Texture.Height == pictureHeight)
        {
            return;
        }

        if (_picture.Id != 0)
        {
            RL.UnloadRenderTexture(_picture);
        }

        Scale = pictureHeight / (float)height;
        _picture = ColorTarget.Load(pictureWidth, pictureHeight);
        RL.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Shows the picture in the window over <paramref name="shown"/> (window units, y down, each
    /// <paramref name="dpi"/> pixels of a framebuffer <paramref name="framebufferHeight"/> high):
    /// where it has the size it is shown at, as a framebuffer blit, which on a software driver
    /// costs about half a textured quad's drawing and none of the filter's loop; else filtered down.
    /// </summary>
    public void Show(Rectangle shown, float dpi, int framebufferHeight)
    {
        var destination = new Rectangle(shown.X * dpi, shown.Y * dpi, shown.Width * dpi, shown.Height * dpi);
        if (MathF.Abs(destination.Width - _picture.Texture.Width) >= 1f || MathF.Abs(destination.Height - _picture.Texture.Height) >= 1f)
        {
            DrawDown(_picture.Texture, shown);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        int width = _picture.Texture.Width;
        int height = _picture.Texture.Height;
        int x = (int)MathF.Round(destination.X);
        int y = framebufferHeight - (int)MathF.Round(destination.Y) - height;
        Rlgl.BindFramebuffer(ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);

        // Both keep their rows bottom-up, so the picture goes over unturned.
        BlitFramebuffer(0, 0, width, height, x, y, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Draws the opaque picture <paramref name="source"/> into <paramref name="destination"/> of the
    /// current target: where it has no more texels than the destination has pixels, as a plain copy
    /// with blending off (the filter's loop costs a software driver milliseconds a frame at the
    /// window's size), else filtered down. The copy's alpha is the picture's, which means nothing:
    /// a target that keeps alpha (a capture) is drawn with <see cref="DrawDown"/>.
    /// </summary>
    public void Copy(Texture2D source, Rectangle destination)
    {
        if (source.Width > destination.Width + 0.5f || source.Height > destination.Height + 0.5f)
        {
            DrawDown(source, destination);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), destination, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws <paramref name="source"/> filtered down into <paramref name="destination"/> of the current target.</summary>
    public unsafe void DrawDown(Texture2D source, Rectangle destination, bool keepAlpha = false)
    {
        float keep = keepAlpha ? 1f : 0f;
        RL.SetShaderValue(_shader, _keepAlphaLocation, &keep, ShaderUniformDataType.Float);
        var sourceSize = new Vector2(source.Width, source.Height);
        var footprint = new Vector2(source.Width / MathF.Max(1f, destination.Width), source.Height / MathF.Max(1f, destination.Height));
        RL.SetShaderValue(_shader, _sourceSizeLocation, &sourceSize, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _footprintLocation, &footprint, ShaderUniformDataType.Vec2);
        RL.BeginShaderMode(_shader);

        // Render textures are stored bottom-up; a negative source height turns them the right way.
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), destination, Vector2.Zero, 0f, Color.White);
        RL.EndShaderMode();
    }

    // rlgl's blit with its parameters (the binding declares it without them); it filters nearest.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_picture.Id != 0)
        {
            RL.UnloadRenderTexture(_picture);
        }

        RL.UnloadShader(_shader);
    }
}
