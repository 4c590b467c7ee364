using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Draws what cameras see: every running sprite, line and particle system of the scene, lowest
/// <c>order</c> first (ties in creation order), mapped by each camera into picture pixels.
/// </summary>
internal sealed class WorldDrawer
{
    private static readonly Comparison<Item> s_byOrder = CompareItems;

    // Particles without a sprite are small discs; a coarse circle suffices at their size.
    private static readonly Vector2[] s_dot = MakeDot();
    private static readonly ShapeOutline s_dotOutline = ShapeOutline.Of(s_dot);

    private readonly SpriteLibrary _sprites;
    private readonly TriangleBatch _batch;
    private readonly LineDrawer _lines = new();
    private readonly List<SpriteRenderer> _spriteList = new();
    private readonly List<LineRenderer> _lineList = new();
    private readonly List<ParticleSystem> _particleList = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Item> _items = new();

    // The corners of one tiled shape, kept between frames so tiling allocates nothing once warm.
    private readonly List<Vector2> _tiled = new();
    private readonly FreshShapeFill _fresh = new();

    public WorldDrawer(SpriteLibrary sprites, TriangleBatch batch)
    {
        _sprites = sprites;
        _batch = batch;
    }

    private enum ItemKind : byte
    {
        Sprite,
        Line,
        Particles,
    }

    /// <summary>
    /// Cameras that draw into a render texture first, then the screen cameras into
    /// <paramref name="picture"/>, each in depth order; each camera clears to its background (on the
    /// picture only the first one does, so cameras can stack), then draws its view of the scene.
    /// </summary>
    public void Draw(Scene scene, RenderTexture2D picture, ScreenPassRunner passes)
    {
        _cameras.Clear();
        scene.FindObjectsOfType(_cameras);
        // Equal depths keep their creation order.
        StableSort.ByKey(_cameras, static c => c.depth);
        Collect(scene);
        PictureTrace trace = _batch.Trace;
        for (int c = 0; c < _cameras.Count; c++)
        {
            Camera camera = _cameras[c];
            if (camera.targetTexture is null)
            {
                continue;
            }

            // A camera's own texture is drawn whole whenever it is drawn; what shows of it is the
            // passes' to say, and they may change any pixel.
            trace.Piece();
            trace.BeginEverywhere();
            if (trace.Active)
            {
                trace.Add(camera.background);
                DrawView(camera, camera.targetTexture.Width, camera.targetTexture.Height, passes.Shaders);
                passes.NoteTraced(camera.targetTexture, trace.EndEverywhere());
                continue;
            }

            // Drawn again in regions, the picture has no pass over it (one would make it drawn
            // whole), and so no use for the camera's texture this frame; the texture is kept for
            // the next whole picture, which draws it before any pass reads it.
            if (trace.Region is not null)
            {
                passes.Keep(camera.targetTexture);
                trace.EndEverywhere();
                continue;
            }

            RenderTexture2D target = passes.TextureOf(camera.targetTexture);
            RL.BeginTextureMode(target);
            RL.ClearBackground(RaylibColor.From(camera.background));
            _batch.ResetBounds();
            DrawView(camera, target.Texture.Width, target.Texture.Height, passes.Shaders);
            _batch.Flush();
            RL.EndTextureMode();
            passes.NoteDrawn(camera.targetTexture, _batch);
            trace.EndEverywhere();
        }

        BeginPicture(picture);
        bool cleared = false;
        for (int c = 0; c < _cameras.Count; c++)
        {
            Camera camera = _cameras[c];
            if (camera.targetTexture is null)
            {
                if (!cleared)
                {
                    Clear(camera.background);
                    cleared = true;
                }

                DrawView(camera, picture.Texture.Width, picture.Texture.Height, passes.Shaders);
            }
        }

        if (!cleared)
        {
            Clear(Color.Black);
        }

        _batch.Flush();
        EndPicture();
        _cameras.Clear();
        _items.Clear();
        _spriteList.Clear();
        _lineList.Clear();
        _particleList.Clear();
    }

    private void BeginPicture(RenderTexture2D picture)
    {
        if (!_batch.Trace.Active)
        {
            _batch.Scissor.BeginPicture(picture);
        }
    }

    private void EndPicture()
    {
        if (!_batch.Trace.Active)
        {
            _batch.Scissor.EndPicture();
        }
    }

    private void Clear(Color background)
    {
        PictureTrace trace = _batch.Trace;
        trace.Piece();
        if (trace.Active)
        {
            trace.Everywhere();
            trace.Add(background);
        }
        else
        {
            RL.ClearBackground(RaylibColor.From(background));
        }
    }

    /// <summary>World metres to picture pixels (y down) for <paramref name="camera"/>.</summary>
    public static Matrix3x2 WorldToPicture(Camera camera, float pictureWidth, float pictureHeight, out float pixelsPerMetre)
    {
        float size = camera.orthographicSize <= 0f ? 1f : camera.orthographicSize;
        pixelsPerMetre = pictureHeight / (2f * size);
        Vector2 center = camera.Transform.Position;
        return Matrix3x2.CreateTranslation(-center) * Matrix3x2.CreateScale(pixelsPerMetre, -pixelsPerMetre)
            * Matrix3x2.CreateTranslation(pictureWidth * 0.5f, pictureHeight * 0.5f);
    }

    private void DrawView(Camera camera, float pictureWidth, float pictureHeight, ShaderLibrary shaders)
    {
        ShaderLibrary.Entry? replacement = shaders.Find(camera.replacementShader);

        // A camera's shader changes how every piece it draws looks.
        PictureTrace trace = _batch.Trace;
        trace.Piece();
        if (trace.Active)
        {
            trace.Everywhere();
            trace.Add(camera.replacementShader);
        }

        _batch.Flush();
        _batch.Shader = replacement?.Shader;
        DrawItems(camera, pictureWidth, pictureHeight);
        _batch.Flush();
        _batch.Shader = null;
    }

    private void DrawItems(Camera camera, float pictureWidth, float pictureHeight)
    {
        Matrix3x2 view = WorldToPicture(camera, pictureWidth, pictureHeight, out float ppm);
        int mask = camera.cullingMask.Value;
        int first = string.IsNullOrEmpty(camera.replacementShader) ? FirstUncovered(view, mask, pictureWidth, pictureHeight) : 0;
        PictureTrace trace = _batch.Trace;
        for (int i = first; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (!trace.Piece())
            {
                continue;
            }

            switch (item.Kind)
            {
                case ItemKind.Sprite:
                    SpriteRenderer sprite = _spriteList[item.Index];
                    if (Culled(mask, sprite.GameObject))
                    {
                        break;
                    }

                    DrawSprite(sprite, view);
                    break;
                case ItemKind.Line:
                    LineRenderer line = _lineList[item.Index];
                    if (!Culled(mask, line.GameObject))
                    {
                        _lines.Draw(_batch, line, view, ppm);
                    }

                    break;
                case ItemKind.Particles:
                    ParticleSystem particles = _particleList[item.Index];
                    if (!Culled(mask, particles.GameObject))
                    {
                        DrawParticles(particles, view);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// The first item to draw: the last sprite opaque over the whole view (<see cref="VectorSpriteFrame.HasOpaqueBox"/>),
    /// as a backdrop laid over another is; what comes before it would be drawn only to be covered.
    /// </summary>
    private int FirstUncovered(in Matrix3x2 view, int mask, float pictureWidth, float pictureHeight)
    {
        for (int i = _items.Count - 1; i > 0; i--)
        {
            Item item = _items[i];
            if (item.Kind != ItemKind.Sprite)
            {
                continue;
            }

            SpriteRenderer sprite = _spriteList[item.Index];
            VectorSpriteFrame? frame = _sprites.Find(sprite.sprite);
            if (Culled(mask, sprite.GameObject) || frame is null || !frame.HasOpaqueBox || sprite.color.A < 1f
                || !SpriteTiling.IsPlain(sprite.size, sprite.textureOffset))
            {
                continue;
            }

            // Flips keep the box a box; a turn or a shear does not, and such a sprite is not counted on.
            Matrix3x2 flip = Matrix3x2.CreateScale(sprite.flipX ? -1f : 1f, sprite.flipY ? -1f : 1f);
            Matrix3x2 m = flip * sprite.Transform.LocalToWorld * view;
            if (m.M12 != 0f || m.M21 != 0f)
            {
                continue;
            }

            Vector2 a = Vector2.Transform(frame.OpaqueMin, m);
            Vector2 b = Vector2.Transform(frame.OpaqueMax, m);
            Vector2 min = Vector2.Min(a, b);
            Vector2 max = Vector2.Max(a, b);
            if (min.X <= 0f && min.Y <= 0f && max.X >= pictureWidth && max.Y >= pictureHeight)
            {
                return i;
            }
        }

        return 0;
    }

    private static bool Culled(int mask, GameObject obj) => (mask & (1 << obj.Layer)) == 0;

    private void DrawSprite(SpriteRenderer renderer, in Matrix3x2 view)
    {
        VectorSpriteFrame? frame = _sprites.Find(renderer.sprite);
        if (frame is null || renderer.color.A <= 0f)
        {
            return;
        }

        Matrix3x2 flip = Matrix3x2.CreateScale(renderer.flipX ? -1f : 1f, renderer.flipY ? -1f : 1f);
        Matrix3x2 transform = flip * renderer.Transform.LocalToWorld * view;
        if (SpriteTiling.IsPlain(renderer.size, renderer.textureOffset))
        {
            DrawFrame(_batch, frame, transform, renderer.color);
            return;
        }

        SpriteTiling.Region(frame, renderer.size, out Vector2 min, out Vector2 max);
        VectorShape[] shapes = frame.Shapes;
        for (int i = 0; i < shapes.Length; i++)
        {
            _tiled.Clear();
            SpriteTiling.Append(shapes[i].Triangles, frame, min, max, renderer.textureOffset, _tiled);
            _fresh.Fill(_batch, _tiled, transform, shapes[i].Color * renderer.color);
        }
    }

    public static void DrawFrame(TriangleBatch batch, VectorSpriteFrame frame, in Matrix3x2 transform, Color tint)
    {
        VectorShape[] shapes = frame.Shapes;
        for (int i = 0; i < shapes.Length; i++)
        {
            EdgeFringe.Fill(batch, shapes[i].Triangles, shapes[i].Outline.Edges, transform, shapes[i].Color * tint);
        }
    }

    private void DrawParticles(ParticleSystem system, in Matrix3x2 view)
    {
        ReadOnlySpan<ParticleSystem.Particle> particles = system.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        VectorSpriteFrame? frame = _sprites.Find(system.sprite);
        float frameExtent = frame is null ? 1f : MathF.Max(MathF.Max(frame.Size.X, frame.Size.Y), 1e-4f);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly ParticleSystem.Particle p = ref particles[i];
            float scale = p.Size / (frame is null ? 1f : frameExtent);
            Matrix3x2 transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(p.Position) * view;
            if (frame is null)
            {
                EdgeFringe.Fill(_batch, s_dot, s_dotOutline.Edges, transform, p.Color);
            }
            else
            {
                DrawFrame(_batch, frame, transform, p.Color);
            }
        }
    }

    private void Collect(Scene scene)
    {
        _items.Clear();
        scene.FindObjectsOfType(_spriteList);
        scene.FindObjectsOfType(_lineList);
        scene.FindObjectsOfType(_particleList);
        int sequence = 0;
        for (int i = 0; i < _spriteList.Count; i++)
        {
            _items.Add(new Item(ItemKind.Sprite, i, _spriteList[i].order, sequence++));
        }

        for (int i = 0; i < _lineList.Count; i++)
        {
            _items.Add(new Item(ItemKind.Line, i, _lineList[i].order, sequence++));
        }

        for (int i = 0; i < _particleList.Count; i++)
        {
            _items.Add(new Item(ItemKind.Particles, i, _particleList[i].order, sequence++));
        }

        _items.Sort(s_byOrder);
    }

    private static int CompareItems(Item a, Item b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    private static Vector2[] MakeDot()
    {
        var corners = new List<Vector2>();
        const int Segments = 16;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * 2f * MathF.PI / Segments;
            float a1 = (i + 1) * 2f * MathF.PI / Segments;
            corners.Add(Vector2.Zero);
            corners.Add(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f);
            corners.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f);
        }

        return corners.ToArray();
    }

    private readonly record struct Item(ItemKind Kind, int Index, int Order, int Sequence);
}
