using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// The picture is drawn several times larger than it is shown, then filtered down by averaging a
/// grid of samples per shown pixel. That smooths every edge (shapes, lines, text) on any GPU,
/// Mesa's software one included, where raylib's MSAA hint gives nothing and render textures are
/// never multisampled.
/// </summary>
internal sealed class Supersampler : IDisposable
{
    public const int MinFactor = 2;
    public const int MaxFactor = 4;

    // Samples per shown pixel along each axis follow the size ratio, up to 8 × 8.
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

    public Supersampler()
    {
        _shader = RL.LoadShaderFromMemory(null, DownsampleShader);
        _sourceSizeLocation = RL.GetShaderLocation(_shader, "sourceSize");
        _footprintLocation = RL.GetShaderLocation(_shader, "footprint");
        _keepAlphaLocation = RL.GetShaderLocation(_shader, "keepAlpha");
    }

    /// <summary>The large picture everything is drawn into, y down from its top-left.</summary>
    public RenderTexture2D Picture => _picture;

    public int Factor { get; private set; }

    /// <summary>
    /// Sizes the large picture for a picture of <paramref name="width"/> × <paramref name="height"/>
    /// screen pixels shown <paramref name="shownHeight"/> device pixels high: about two samples per
    /// shown pixel along each axis. Four samples a pixel already keep lines, sprite edges and text
    /// as smooth to the eye as nine did, at less than half the memory (the picture lives in main
    /// memory on a software driver: 8 MB instead of 18 at the default window). Only a change of
    /// size reallocates.
    /// </summary>
    public void Prepare(int width, int height, float shownHeight)
    {
        int factor = Math.Clamp((int)MathF.Ceiling(2f * shownHeight / Math.Max(1, height)), MinFactor, MaxFactor);
        while (factor > MinFactor && (long)height * factor > 4096)
        {
            factor--;
        }

        if (factor == Factor && _picture.Texture.Width == width * factor && _picture.Texture.Height == height * factor)
        {
            return;
        }

        if (_picture.Id != 0)
        {
            RL.UnloadRenderTexture(_picture);
        }

        Factor = factor;
        _picture = ColorTarget.Load(width * factor, height * factor);
        RL.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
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

    public void Dispose()
    {
        if (_picture.Id != 0)
        {
            RL.UnloadRenderTexture(_picture);
        }

        RL.UnloadShader(_shader);
    }
}
