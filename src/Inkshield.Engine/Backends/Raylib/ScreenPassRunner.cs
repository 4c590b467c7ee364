using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// The GPU side of render textures and screen passes: keeps a raylib render texture for each
/// engine <see cref="Rendering.RenderTexture"/>, and runs the passes of the cameras that draw to
/// the screen over the picture, each reading the picture so far and writing its replacement.
/// </summary>
internal sealed class ScreenPassRunner : IDisposable
{
    private static readonly Comparison<ScreenPass> s_byOrder = static (a, b) => a.order.CompareTo(b.order);

    // Weakly held: a level that makes its own render texture and is then unloaded must not keep
    // the GPU copy alive for the rest of the run.
    private readonly List<GpuTexture> _textures = new();
    private readonly List<ScreenPass> _passes = new();
    private RenderTexture2D _spare;

    public ScreenPassRunner(string dataRoot, Logger log)
    {
        Shaders = new ShaderLibrary(dataRoot, log);
    }

    public ShaderLibrary Shaders { get; }

    /// <summary>Render textures with a GPU side right now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The raylib render texture behind <paramref name="texture"/>, made on first use.</summary>
    public RenderTexture2D TextureOf(Rendering.RenderTexture texture)
    {
        for (int i = 0; i < _textures.Count; i++)
        {
            if (_textures[i].Owner.TryGetTarget(out Rendering.RenderTexture? owner) && ReferenceEquals(owner, texture))
            {
                return _textures[i].Texture;
            }
        }

        var gpu = new GpuTexture(new WeakReference<Rendering.RenderTexture>(texture), RL.LoadRenderTexture(texture.Width, texture.Height));
        RL.SetTextureFilter(gpu.Texture.Texture, TextureFilter.Bilinear);
        _textures.Add(gpu);
        return gpu.Texture;
    }

    /// <summary>Frees the GPU side of render textures nothing refers to any more; the host calls it once a frame.</summary>
    public void ReleaseUnused()
    {
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            if (!_textures[i].Owner.TryGetTarget(out _))
            {
                RL.UnloadRenderTexture(_textures[i].Texture);
                _textures.RemoveAt(i);
            }
        }
    }

    /// <summary>Runs every active pass on a screen camera over <paramref name="picture"/>, lowest order first.</summary>
    public unsafe void Apply(Scene scene, RenderTexture2D picture, float time)
    {
        _passes.Clear();
        scene.FindObjectsOfType(_passes);
        for (int i = _passes.Count - 1; i >= 0; i--)
        {
            Camera? camera = _passes[i].GetComponent<Camera>();
            if (camera is null || camera.targetTexture is not null || !camera.IsActiveAndEnabled)
            {
                _passes.RemoveAt(i);
            }
        }

        if (_passes.Count == 0)
        {
            return;
        }

        _passes.Sort(s_byOrder);
        EnsureSpare(picture);
        for (int i = 0; i < _passes.Count; i++)
        {
            ScreenPass pass = _passes[i];
            ShaderLibrary.Entry? shader = Shaders.Find(pass.shader);
            if (shader is null)
            {
                continue;
            }

            RL.BeginTextureMode(_spare);
            RL.BeginShaderMode(shader.Shader);
            var size = new Vector2(picture.Texture.Width, picture.Texture.Height);
            SetVector(shader, "screenSize", size);
            SetFloat(shader, "time", time);
            foreach (KeyValuePair<string, float> property in pass.FloatTable)
            {
                SetFloat(shader, property.Key, property.Value);
            }

            foreach (KeyValuePair<string, Rendering.RenderTexture> property in pass.TextureTable)
            {
                int location = shader.Location(property.Key);
                if (location >= 0)
                {
                    RL.SetShaderValueTexture(shader.Shader, location, TextureOf(property.Value).Texture);
                }
            }

            RL.DrawTexturePro(picture.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
            RL.EndTextureMode();

            // The result becomes the picture: copy it back without a shader.
            RL.BeginTextureMode(picture);
            RL.DrawTexturePro(_spare.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndTextureMode();
        }

        _passes.Clear();
    }

    public void Dispose()
    {
        foreach (GpuTexture gpu in _textures)
        {
            RL.UnloadRenderTexture(gpu.Texture);
        }

        _textures.Clear();
        if (_spare.Id != 0)
        {
            RL.UnloadRenderTexture(_spare);
        }

        Shaders.Dispose();
    }

    private static unsafe void SetFloat(ShaderLibrary.Entry shader, string name, float value)
    {
        int location = shader.Location(name);
        if (location >= 0)
        {
            RL.SetShaderValue(shader.Shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    private static unsafe void SetVector(ShaderLibrary.Entry shader, string name, Vector2 value)
    {
        int location = shader.Location(name);
        if (location >= 0)
        {
            RL.SetShaderValue(shader.Shader, location, &value, ShaderUniformDataType.Vec2);
        }
    }

    private void EnsureSpare(RenderTexture2D picture)
    {
        if (_spare.Id != 0 && _spare.Texture.Width == picture.Texture.Width && _spare.Texture.Height == picture.Texture.Height)
        {
            return;
        }

        if (_spare.Id != 0)
        {
            RL.UnloadRenderTexture(_spare);
        }

        _spare = RL.LoadRenderTexture(picture.Texture.Width, picture.Texture.Height);
        RL.SetTextureFilter(_spare.Texture, TextureFilter.Bilinear);
    }

    private readonly record struct GpuTexture(WeakReference<Rendering.RenderTexture> Owner, RenderTexture2D Texture);
}
