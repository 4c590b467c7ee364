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
    private readonly List<ShaderLibrary.Entry> _shaders = new();
    private readonly PictureTarget _target;

    // The passes' input at the size the picture is shown, and where passes chain, the output of
    // all but the last, swapped after each pass.
    private RenderTexture2D _read;
    private RenderTexture2D _write;

    public ScreenPassRunner(string dataRoot, Logger log, PictureTarget target)
    {
        Shaders = new ShaderLibrary(dataRoot, log);
        _target = target;
    }

    public ShaderLibrary Shaders { get; }

    /// <summary>Render textures with a GPU side right now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The size of the textures the passes read and write, or 0 × 0 while none are held.</summary>
    public (int Width, int Height) StepSize => (_read.Texture.Width, _read.Texture.Height);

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

    /// <summary>
    /// Runs every active pass on a screen camera over <paramref name="picture"/>, lowest order
    /// first, at the size the picture is shown (<paramref name="shownWidth"/> ×
    /// <paramref name="shownHeight"/> pixels, at most the picture's own): the picture filtered down
    /// to that size is what the first pass reads, and each pass writes the next one's input. The
    /// last pass writes the picture itself, every sample of it, reading its input's nearest texel:
    /// where it changes nothing, each shown pixel's block of samples is filled with that pixel, so
    /// filtering the picture down to the window gives it back exactly, still smooth; whatever is
    /// drawn over it afterwards (the interface) keeps every sample.
    /// </summary>
    public void Apply(Scene scene, RenderTexture2D picture, int shownWidth, int shownHeight, float time)
    {
        CollectPasses(scene);
        if (_passes.Count == 0)
        {
            ReleaseSteps();
            return;
        }

        int width = Math.Clamp(shownWidth, 1, picture.Texture.Width);
        int height = Math.Clamp(shownHeight, 1, picture.Texture.Height);
        EnsureSteps(width, height, chained: _passes.Count > 1);
        var size = new Vector2(width, height);
        var shown = new Rectangle(0, 0, width, height);
        var flipped = new Rectangle(0, 0, width, -height);

        RL.BeginTextureMode(_read);
        _target.DrawDown(picture.Texture, shown);
        RL.EndTextureMode();
        int last = _passes.Count - 1;
        for (int i = 0; i < last; i++)
        {
            RL.BeginTextureMode(_write);
            RL.BeginShaderMode(_shaders[i].Shader);
            SetUniforms(_shaders[i], _passes[i], size, time);
            RL.DrawTexturePro(_read.Texture, flipped, shown, Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
            RL.EndTextureMode();
            (_read, _write) = (_write, _read);
        }

        RL.SetTextureFilter(_read.Texture, TextureFilter.Point);
        RL.BeginTextureMode(picture);
        RL.BeginShaderMode(_shaders[last].Shader);
        SetUniforms(_shaders[last], _passes[last], size, time);
        RL.DrawTexturePro(_read.Texture, flipped, new Rectangle(0, 0, picture.Texture.Width, picture.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
        RL.SetTextureFilter(_read.Texture, TextureFilter.Bilinear);
        _passes.Clear();
        _shaders.Clear();
    }

    public void Dispose()
    {
        foreach (GpuTexture gpu in _textures)
        {
            RL.UnloadRenderTexture(gpu.Texture);
        }

        _textures.Clear();
        ReleaseSteps();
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

    // The passes on screen cameras that have a shader, in order.
    private void CollectPasses(Scene scene)
    {
        _passes.Clear();
        _shaders.Clear();
        scene.FindObjectsOfType(_passes);
        for (int i = _passes.Count - 1; i >= 0; i--)
        {
            Camera? camera = _passes[i].GetComponent<Camera>();
            if (camera is null || camera.targetTexture is not null || !camera.IsActiveAndEnabled)
            {
                _passes.RemoveAt(i);
            }
        }

        _passes.Sort(s_byOrder);
        int kept = 0;
        for (int i = 0; i < _passes.Count; i++)
        {
            if (Shaders.Find(_passes[i].shader) is { } shader)
            {
                _passes[kept++] = _passes[i];
                _shaders.Add(shader);
            }
        }

        _passes.RemoveRange(kept, _passes.Count - kept);
    }

    private void SetUniforms(ShaderLibrary.Entry shader, ScreenPass pass, Vector2 size, float time)
    {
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
    }

    // One texture for a lone pass's input; a second only where passes chain, each writing the next one's.
    private void EnsureSteps(int width, int height, bool chained)
    {
        if (_read.Id == 0 || _read.Texture.Width != width || _read.Texture.Height != height)
        {
            ReleaseSteps();
            _read = LoadStep(width, height);
        }

        if (chained && _write.Id == 0)
        {
            _write = LoadStep(width, height);
        }
        else if (!chained && _write.Id != 0)
        {
            RL.UnloadRenderTexture(_write);
            _write = default;
        }
    }

    private static RenderTexture2D LoadStep(int width, int height)
    {
        RenderTexture2D step = ColorTarget.Load(width, height);
        RL.SetTextureFilter(step.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(step.Texture, TextureWrap.Clamp);
        return step;
    }

    // Only a level with a pass needs them: they go on the first frame without one.
    private void ReleaseSteps()
    {
        if (_read.Id != 0)
        {
            RL.UnloadRenderTexture(_read);
            _read = default;
        }

        if (_write.Id != 0)
        {
            RL.UnloadRenderTexture(_write);
            _write = default;
        }
    }

    private sealed class GpuTexture(WeakReference<Rendering.RenderTexture> owner, RenderTexture2D texture)
    {
        public WeakReference<Rendering.RenderTexture> Owner { get; } = owner;

        public RenderTexture2D Texture { get; } = texture;

        public long LastUsedFrame { get; set; }
    }
}
