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

    // Weakly held, and kept only while drawn with: a level that makes its own render texture and is
    // then unloaded must not keep the GPU copy alive for the rest of the run. Waiting for the
    // collector to clear the weak reference is not enough, since steady play allocates next to
    // nothing and a collection may not come for many levels, each leaving a full-screen texture.
    private readonly List<GpuTexture> _textures = new();
    private long _frame;
    private readonly List<ScreenPass> _passes = new();
    private RenderTexture2D _spare;

    public ScreenPassRunner(string dataRoot, Logger log)
    {
        Shaders = new ShaderLibrary(dataRoot, log);
    }

    public ShaderLibrary Shaders { get; }

    /// <summary>Render textures with a GPU side right now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Whether the copy of the picture the passes write into is held right now.</summary>
    public bool HoldsSpare => _spare.Id != 0;

    /// <summary>The raylib render texture behind <paramref name="texture"/>, made on first use.</summary>
    public RenderTexture2D TextureOf(Rendering.RenderTexture texture)
    {
        for (int i = 0; i < _textures.Count; i++)
        {
            if (_textures[i].Owner.TryGetTarget(out Rendering.RenderTexture? owner) && ReferenceEquals(owner, texture))
            {
                _textures[i].LastUsedFrame = _frame;
                return _textures[i].Texture;
            }
        }

        var gpu = new GpuTexture(new WeakReference<Rendering.RenderTexture>(texture), ColorTarget.Load(texture.Width, texture.Height)) { LastUsedFrame = _frame };
        RL.SetTextureFilter(gpu.Texture.Texture, TextureFilter.Bilinear);
        _textures.Add(gpu);
        return gpu.Texture;
    }

    /// <summary>
    /// Frees the GPU side of render textures that the last frame drew nothing with (a camera drawing
    /// into one, or a pass reading it) or that nothing refers to any more; the host calls it once a
    /// frame, before drawing. A texture wanted again is made anew, empty, and its camera fills it
    /// before any pass reads it.
    /// </summary>
    public void ReleaseUnused()
    {
        _frame++;
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            if (_textures[i].LastUsedFrame < _frame - 1 || !_textures[i].Owner.TryGetTarget(out _))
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
            ReleaseSpare();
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
        ReleaseSpare();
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

        ReleaseSpare();
        _spare = ColorTarget.Load(picture.Texture.Width, picture.Texture.Height);
        RL.SetTextureFilter(_spare.Texture, TextureFilter.Bilinear);
    }

    // The spare is as large as the supersampled picture (many megabytes, in main memory on a
    // software driver) and only a level with a pass needs it: it goes on the first frame without one.
    private void ReleaseSpare()
    {
        if (_spare.Id != 0)
        {
            RL.UnloadRenderTexture(_spare);
            _spare = default;
        }
    }

    private sealed class GpuTexture(WeakReference<Rendering.RenderTexture> owner, RenderTexture2D texture)
    {
        public WeakReference<Rendering.RenderTexture> Owner { get; } = owner;

        public RenderTexture2D Texture { get; } = texture;

        public long LastUsedFrame { get; set; }
    }
}
