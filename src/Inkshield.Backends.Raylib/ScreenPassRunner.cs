using System.Numerics;
using System.Runtime.CompilerServices;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The GPU side of render textures and screen passes: keeps a raylib render texture for each
/// engine <see cref="Engine.Rendering.RenderTexture"/>, and runs the passes of the cameras that draw to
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
    private readonly List<GpuTexture> _spare = new();
    private long _frame;
    private readonly List<ScreenPass> _passes = new();
    private readonly List<ShaderLibrary.Entry> _shaders = new();
    private readonly PictureTarget _target;

    // What the cameras drawing into textures would draw, for the frame being traced.
    private readonly Dictionary<Engine.Rendering.RenderTexture, bool> _traced = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>The picture's pixels (left, top, width, height) the last frame's passes wrote, or null when none ran.</summary>
    public (int X, int Y, int Width, int Height)? LastWritten { get; private set; }

    /// <summary>The size of the textures the passes read and write, or 0 × 0 while none are held.</summary>
    public (int Width, int Height) StepSize => (_read.Texture.Width, _read.Texture.Height);

    /// <summary>The raylib render texture behind <paramref name="texture"/>, made on first use.</summary>
    public RenderTexture2D TextureOf(Engine.Rendering.RenderTexture texture) => GpuOf(texture).Texture;

    /// <summary>
    /// Keeps, for this frame, the box around what a camera just drew into <paramref name="texture"/>
    /// (the corners <paramref name="batch"/> was given since its bounds were reset), for the passes
    /// bounded by it.
    /// </summary>
    public void NoteDrawn(Engine.Rendering.RenderTexture texture, TriangleBatch batch)
    {
        GpuTexture gpu = GpuOf(texture);
        gpu.DrawnFrame = batch.TryGetBounds(out Vector2 min, out Vector2 max) ? _frame : -1;
        var size = new Vector2(gpu.Texture.Texture.Width, gpu.Texture.Texture.Height);
        gpu.DrawnMin = min / size;
        gpu.DrawnMax = max / size;
    }

    /// <summary>
    /// Keeps the GPU side of <paramref name="texture"/>, if it has one, through this frame without
    /// drawing into it, and makes none: making one changes the GPU's target.
    /// </summary>
    public void Keep(Engine.Rendering.RenderTexture texture) => Held(texture);

    /// <summary>While a frame is traced: whether the camera drawing into <paramref name="texture"/> would draw anything.</summary>
    public void NoteTraced(Engine.Rendering.RenderTexture texture, bool drew) => _traced[texture] = drew;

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
                GpuTexture released = _textures[i];
                RL.UnloadRenderTexture(released.Texture);
                released.Owner.SetTarget(null!);
                _textures.RemoveAt(i);
                _spare.Add(released);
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
    public void Apply(Scene scene, RenderTexture2D picture, int shownWidth, int shownHeight, float time, PictureTrace trace)
    {
        CollectPasses(scene);
        if (trace.Active)
        {
            Trace(trace, time);
            return;
        }

        trace.Piece();
        LastWritten = null;
        if (_passes.Count == 0 || !TryGetRegion(out Vector2 writeMin, out Vector2 writeMax, out Vector2 readMin, out Vector2 readMax))
        {
            // Bounded passes whose cameras drew nothing keep their textures: the next frame may draw.
            if (_passes.Count == 0)
            {
                ReleaseSteps();
            }

            _passes.Clear();
            _shaders.Clear();
            return;
        }

        int width = Math.Clamp(shownWidth, 1, picture.Texture.Width);
        int height = Math.Clamp(shownHeight, 1, picture.Texture.Height);
        EnsureSteps(width, height, chained: _passes.Count > 1);
        var size = new Vector2(width, height);
        var shown = new Rectangle(0, 0, width, height);
        var flipped = new Rectangle(0, 0, width, -height);

        // Only the region the passes change is drawn, and only what they read of the picture copied.
        RL.BeginTextureMode(_read);
        Scissor(readMin, readMax, size);
        _target.Copy(picture.Texture, shown);
        RL.EndScissorMode();
        RL.EndTextureMode();
        int last = _passes.Count - 1;
        for (int i = 0; i < last; i++)
        {
            RL.BeginTextureMode(_write);
            Scissor(readMin, readMax, size);
            RL.BeginShaderMode(_shaders[i].Shader);
            SetUniforms(_shaders[i], _passes[i], size, time);
            RL.DrawTexturePro(_read.Texture, flipped, shown, Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
            RL.EndScissorMode();
            RL.EndTextureMode();
            (_read, _write) = (_write, _read);
        }

        RL.SetTextureFilter(_read.Texture, TextureFilter.Point);
        RL.BeginTextureMode(picture);
        LastWritten = Scissor(writeMin, writeMax, new Vector2(picture.Texture.Width, picture.Texture.Height));
        RL.BeginShaderMode(_shaders[last].Shader);
        SetUniforms(_shaders[last], _passes[last], size, time);
        RL.DrawTexturePro(_read.Texture, flipped, new Rectangle(0, 0, picture.Texture.Width, picture.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndScissorMode();
        RL.EndTextureMode();
        RL.SetTextureFilter(_read.Texture, TextureFilter.Bilinear);
        _passes.Clear();
        _shaders.Clear();
    }

    // What the passes would draw follows from their shaders and what those are given.
    private void Trace(PictureTrace trace, float time)
    {
        trace.Piece();
        bool draws = false;
        for (int i = 0; i < _passes.Count && !draws; i++)
        {
            ScreenPass pass = _passes[i];
            draws = string.IsNullOrEmpty(pass.boundedBy) || !pass.TextureTable.TryGetValue(pass.boundedBy, out Engine.Rendering.RenderTexture? source)
                || (_traced.TryGetValue(source, out bool drew) && drew);
        }

        _traced.Clear();
        if (!draws)
        {
            // Passes bounded by cameras that draw nothing leave the picture as it is.
            _passes.Clear();
            _shaders.Clear();
            return;
        }

        // A pass reads the picture around each pixel it writes: whatever changes under it, or in
        // it, may change any pixel.
        trace.Everywhere();
        trace.Add(_passes.Count);
        for (int i = 0; i < _passes.Count; i++)
        {
            ScreenPass pass = _passes[i];
            trace.Add(pass.shader);
            trace.Add(pass.boundedBy);
            trace.Add(pass.reach);
            trace.Add(time);
            foreach (KeyValuePair<string, float> property in pass.FloatTable)
            {
                trace.Add(property.Key);
                trace.Add(property.Value);
            }

            foreach (KeyValuePair<string, Engine.Rendering.RenderTexture> property in pass.TextureTable)
            {
                trace.Add(property.Key);
                trace.Add(RuntimeHelpers.GetHashCode(property.Value));
            }
        }

        _passes.Clear();
        _shaders.Clear();
    }

    /// <summary>
    /// The part of the picture, in fractions of its size (y down), that the passes write, and the
    /// larger part they read: everything when a pass is not bounded, else the box of what the
    /// bounding cameras drew, grown by a texel of their maps (read filtered) and, for the reads, by
    /// the passes' reach. False when every pass is bounded and none of their cameras drew.
    /// </summary>
    private bool TryGetRegion(out Vector2 writeMin, out Vector2 writeMax, out Vector2 readMin, out Vector2 readMax)
    {
        writeMin = readMin = new Vector2(float.MaxValue);
        writeMax = readMax = new Vector2(float.MinValue);
        for (int i = 0; i < _passes.Count; i++)
        {
            ScreenPass pass = _passes[i];
            if (string.IsNullOrEmpty(pass.boundedBy) || !pass.TextureTable.TryGetValue(pass.boundedBy, out Engine.Rendering.RenderTexture? source))
            {
                writeMin = readMin = Vector2.Zero;
                writeMax = readMax = Vector2.One;
                return true;
            }

            // A texture without a GPU side was drawn by no camera this frame.
            if (Held(source) is not { } gpu || gpu.DrawnFrame != _frame)
            {
                continue;
            }

            var texel = new Vector2(1f / gpu.Texture.Texture.Width, 1f / gpu.Texture.Texture.Height);
            Vector2 min = gpu.DrawnMin - texel;
            Vector2 max = gpu.DrawnMax + texel;
            writeMin = Vector2.Min(writeMin, min);
            writeMax = Vector2.Max(writeMax, max);
            var reach = new Vector2(MathF.Abs(pass.reach));
            readMin = Vector2.Min(readMin, min - reach);
            readMax = Vector2.Max(readMax, max + reach);
        }

        writeMin = Vector2.Clamp(writeMin, Vector2.Zero, Vector2.One);
        writeMax = Vector2.Clamp(writeMax, Vector2.Zero, Vector2.One);
        readMin = Vector2.Clamp(readMin, Vector2.Zero, Vector2.One);
        readMax = Vector2.Clamp(readMax, Vector2.Zero, Vector2.One);
        return writeMin.X < writeMax.X && writeMin.Y < writeMax.Y;
    }

    // Whole pixels of a target of the given size that cover the region given in fractions of it.
    private static (int X, int Y, int Width, int Height) Scissor(Vector2 min, Vector2 max, Vector2 size)
    {
        int x = (int)MathF.Floor(min.X * size.X);
        int y = (int)MathF.Floor(min.Y * size.Y);
        int width = Math.Max(0, (int)MathF.Ceiling(max.X * size.X) - x);
        int height = Math.Max(0, (int)MathF.Ceiling(max.Y * size.Y) - y);
        RL.BeginScissorMode(x, y, width, height);
        return (x, y, width, height);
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

        foreach (KeyValuePair<string, Engine.Rendering.RenderTexture> property in pass.TextureTable)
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

    private GpuTexture GpuOf(Engine.Rendering.RenderTexture texture)
    {
        if (Held(texture) is { } held)
        {
            return held;
        }

        // A scene's render textures come and go with it; their records are kept for the next ones.
        GpuTexture gpu;
        if (_spare.Count > 0)
        {
            gpu = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            gpu.Owner.SetTarget(texture);
        }
        else
        {
            gpu = new GpuTexture(new WeakReference<Engine.Rendering.RenderTexture>(texture));
        }

        gpu.Texture = ColorTarget.Load(texture.Width, texture.Height);
        gpu.LastUsedFrame = _frame;
        gpu.DrawnFrame = -1;
        RL.SetTextureFilter(gpu.Texture.Texture, TextureFilter.Bilinear);
        _textures.Add(gpu);
        return gpu;
    }

    // The GPU side of a texture, kept for this frame, or null while it has none.
    private GpuTexture? Held(Engine.Rendering.RenderTexture texture)
    {
        for (int i = 0; i < _textures.Count; i++)
        {
            if (_textures[i].Owner.TryGetTarget(out Engine.Rendering.RenderTexture? owner) && ReferenceEquals(owner, texture))
            {
                _textures[i].LastUsedFrame = _frame;
                return _textures[i];
            }
        }

        return null;
    }

    private sealed class GpuTexture(WeakReference<Engine.Rendering.RenderTexture> owner)
    {
        public WeakReference<Engine.Rendering.RenderTexture> Owner { get; } = owner;

        public RenderTexture2D Texture { get; set; }

        public long LastUsedFrame { get; set; }

        /// <summary>The frame a camera last drew something into it, -1 when its last drawing was empty.</summary>
        public long DrawnFrame { get; set; } = -1;

        /// <summary>The box around that drawing, in fractions of the texture's size, y down.</summary>
        public Vector2 DrawnMin { get; set; }

        public Vector2 DrawnMax { get; set; }
    }
}
