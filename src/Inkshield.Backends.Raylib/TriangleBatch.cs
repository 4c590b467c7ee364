using System.Numerics;
using Raylib_cs;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Every triangle the game draws, gathered into plain arrays of positions and colours and handed to
/// the GPU in a few large uploads, instead of a native call per corner through raylib's immediate
/// mode. Corners carry their own colours, alpha included, which is how the edges' fades
/// (<see cref="EdgeFringe"/>) are drawn without MSAA.
/// </summary>
/// <remarks>
/// The batch draws with raylib's default shader (or a camera's replacement shader, which gets the
/// same attributes and uniforms), so it mixes with raylib's own drawing: <see cref="Flush"/> must run
/// before anything raylib draws over these triangles, and before the render target changes.
/// Buffers rotate so that filling one never waits for the GPU to finish reading another.
/// </remarks>
internal sealed unsafe class TriangleBatch : IDisposable
{
    // A multiple of three, so a flush never splits a triangle. The busiest level frame flushes at
    // most about 14,500 corners at a time, so one upload still carries it; a frame with more flushes
    // again. Each of the rotating buffers lives in main memory on a software driver: this size keeps
    // the four under 1.2 MB (they were 3.1 MB for 65,535 corners, never filled in play).
    public const int Capacity = 3 * 8192;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int PositionAttribute = 0;
    private const int ColorAttribute = 3;
    private const int Rotation = 4;

    private readonly float[] _positions = new float[Capacity * 2];
    private readonly uint[] _colors = new uint[Capacity];
    private readonly uint[] _vaos = new uint[Rotation];
    private readonly uint[] _positionBuffers = new uint[Rotation];
    private readonly uint[] _colorBuffers = new uint[Rotation];
    private int _count;
    private int _next;

    // The box around every corner given since the last ResetBounds, in the target's pixels.
    private Vector2 _min = new(float.MaxValue);
    private Vector2 _max = new(float.MinValue);

    public TriangleBatch()
    {
        Scissor = new PictureScissor(Trace);
        for (int i = 0; i < Rotation; i++)
        {
            _vaos[i] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vaos[i]);
            _positionBuffers[i] = Rlgl.LoadVertexBuffer(null, Capacity * 2 * sizeof(float), true);
            Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            _colorBuffers[i] = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(uint), true);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(ColorAttribute);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>While active, what is given to the batch goes to this fingerprint instead of to the GPU.</summary>
    public PictureTrace Trace { get; } = new();

    /// <summary>The scissor everything drawn into the picture goes under.</summary>
    public PictureScissor Scissor { get; }

    /// <summary>A shader drawn with instead of raylib's default one; flush before changing it.</summary>
    public Shader? Shader { get; set; }

    /// <summary>
    /// Stopwatch ticks spent inside the GL driver by flushes since the last reset: on a software
    /// renderer this is where the triangles are set up and binned, so the benchmark tells it apart
    /// from the engine's own drawing work.
    /// </summary>
    public long DriverTicks { get; set; }

    /// <summary>The same hand-over in this thread's CPU time, nanoseconds (0 where the platform cannot tell).</summary>
    public long DriverCpuNanoseconds { get; set; }

    /// <summary>Corners waiting for the next flush.</summary>
    public int Pending => _count;

    /// <summary>Corners handed to the driver since the batch was made.</summary>
    public long CornersDrawn { get; private set; }

    /// <summary>Starts a new box around the corners given from now on (<see cref="TryGetBounds"/>).</summary>
    public void ResetBounds()
    {
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    /// <summary>The box around every corner given since <see cref="ResetBounds"/>; false when none was.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = _min;
        max = _max;
        return _min.X <= _max.X;
    }

    /// <summary>Triangles of one colour (corners in threes), each corner moved by <paramref name="transform"/>.</summary>
    public void Fill(ReadOnlySpan<Vector2> corners, in Matrix3x2 transform, Color color)
    {
        if (corners.Length < 3 || color.A <= 0f)
        {
            return;
        }

        uint packed = RaylibColor.Packed(color);
        if (Trace.Active)
        {
            TraceFill(corners, transform, packed);
            return;
        }

        if (Trace.Region is { } region)
        {
            FillWithin(corners, transform, packed, region);
            return;
        }

        Matrix3x2 m = transform;
        int done = 0;
        while (done < corners.Length)
        {
            int room = Capacity - _count;
            if (room < 3)
            {
                Flush();
                room = Capacity;
            }

            int take = Math.Min(room - (room % 3), corners.Length - done);
            int at = _count;
            Vector2 min = _min;
            Vector2 max = _max;
            for (int i = 0; i < take; i++)
            {
                Vector2 p = Moved(corners[done + i], m);
                _positions[(at + i) * 2] = p.X;
                _positions[((at + i) * 2) + 1] = p.Y;
                _colors[at + i] = packed;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            _min = min;
            _max = max;

            _count += take;
            done += take;
        }
    }

    // While a region of the picture is drawn again, a triangle wholly beyond one of its sides
    // touches none of its pixels and is left out: a backdrop meeting a small region would else
    // hand the driver all its triangles for the few that show.
    private void FillWithin(ReadOnlySpan<Vector2> corners, in Matrix3x2 m, uint packed, (int X, int Y, int Width, int Height) region)
    {
        var low = new Vector2(region.X, region.Y);
        var high = new Vector2(region.X + region.Width, region.Y + region.Height);
        Vector2 min = _min;
        Vector2 max = _max;
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            Vector2 a = Moved(corners[t], m);
            Vector2 b = Moved(corners[t + 1], m);
            Vector2 c = Moved(corners[t + 2], m);
            if (Beyond(a, b, c, c, low, high))
            {
                continue;
            }

            if (_count + 3 > Capacity)
            {
                _min = min;
                _max = max;
                Flush();
            }

            Put(a, packed);
            Put(b, packed);
            Put(c, packed);
            min = Vector2.Min(min, Vector2.Min(a, Vector2.Min(b, c)));
            max = Vector2.Max(max, Vector2.Max(a, Vector2.Max(b, c)));
        }

        _min = min;
        _max = max;
    }

    /// <summary>True while a region is drawn again and the quad <paramref name="a"/>…<paramref name="d"/> lies wholly beyond one of its sides.</summary>
    public bool MissesRegion(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Trace.Region is { } r && Beyond(a, b, c, d, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height));

    private static bool Beyond(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 low, Vector2 high)
    {
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X < low.X || max.Y < low.Y || min.X > high.X || min.Y > high.Y;
    }

    // The same arithmetic for every corner, whichever way it is filled, so a region drawn again
    // lays its edges exactly where the whole picture did.
    private static Vector2 Moved(Vector2 c, in Matrix3x2 m) =>
        new((c.X * m.M11) + (c.Y * m.M21) + m.M31, (c.X * m.M12) + (c.Y * m.M22) + m.M32);

    private void Put(Vector2 p, uint packed)
    {
        _positions[_count * 2] = p.X;
        _positions[(_count * 2) + 1] = p.Y;
        _colors[_count] = packed;
        _count++;
    }

    // A fill's picture follows from its own corners, its transform and its colour; it covers
    // the box of its corners' box moved by the transform.
    private void TraceFill(ReadOnlySpan<Vector2> corners, in Matrix3x2 m, uint packed)
    {
        Trace.Add(packed);
        Trace.Add(new Vector2(m.M11, m.M12));
        Trace.Add(new Vector2(m.M21, m.M22));
        Trace.Add(new Vector2(m.M31, m.M32));
        Trace.Add(corners.Length);
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 c = corners[i];
            Trace.Add(c);
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }

        Vector2 a = Vector2.Transform(min, m);
        Vector2 b = Vector2.Transform(max, m);
        Vector2 c1 = Vector2.Transform(new Vector2(min.X, max.Y), m);
        Vector2 c2 = Vector2.Transform(new Vector2(max.X, min.Y), m);
        Trace.Cover(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c1, c2)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c1, c2)));
    }

    /// <summary>Makes room for <paramref name="triangles"/> whole triangles given corner by corner with <see cref="Corner"/>.</summary>
    public void Reserve(int triangles)
    {
        if (_count + (triangles * 3) > Capacity)
        {
            Flush();
        }
    }

    /// <summary>One corner with its own colour; corners make triangles in threes, after a <see cref="Reserve"/>.</summary>
    public void Corner(Vector2 p, Color color)
    {
        if (Trace.Active)
        {
            Trace.Add(p);
            Trace.Add(color);
            Trace.Cover(p, p);
            return;
        }

        if (_count == Capacity)
        {
            Flush();
        }

        _positions[_count * 2] = p.X;
        _positions[(_count * 2) + 1] = p.Y;
        _colors[_count] = RaylibColor.Packed(color);
        _count++;
        _min = Vector2.Min(_min, p);
        _max = Vector2.Max(_max, p);
    }

    /// <summary>Draws what is pending into the current target, after whatever raylib itself has pending.</summary>
    public void Flush()
    {
        if (_count == 0 || Trace.Active)
        {
            return;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long cpuStarted = ThreadCpuClock.Nanoseconds();
        Rlgl.DrawRenderBatchActive();
        Shader custom = Shader.GetValueOrDefault();
        bool hasCustom = Shader.HasValue;
        uint program = hasCustom ? custom.Id : Rlgl.GetShaderIdDefault();
        int* locations = hasCustom ? custom.Locs : Rlgl.GetShaderLocsDefault();

        Rlgl.EnableShader(program);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        int sampler = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);

        int slot = _next;
        _next = (_next + 1) % Rotation;
        Rlgl.EnableVertexArray(_vaos[slot]);
        fixed (float* positions = _positions)
        {
            Rlgl.UpdateVertexBuffer(_positionBuffers[slot], positions, _count * 2 * sizeof(float), 0);
        }

        fixed (uint* colors = _colors)
        {
            Rlgl.UpdateVertexBuffer(_colorBuffers[slot], colors, _count * sizeof(uint), 0);
        }

        Rlgl.DrawVertexArray(0, _count);
        CornersDrawn += _count;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _count = 0;
        DriverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        DriverCpuNanoseconds += ThreadCpuClock.Nanoseconds() - cpuStarted;
    }

    public void Dispose()
    {
        for (int i = 0; i < Rotation; i++)
        {
            Rlgl.UnloadVertexBuffer(_positionBuffers[i]);
            Rlgl.UnloadVertexBuffer(_colorBuffers[i]);
            Rlgl.UnloadVertexArray(_vaos[i]);
        }
    }
}
