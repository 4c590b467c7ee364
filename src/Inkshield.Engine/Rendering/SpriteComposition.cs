using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// One vector drawing put together from sprite frames drawn at their poses, as a camera would draw
/// them, and cut to a box: a picture of a scene made once and shown as a sprite (a level's
/// thumbnail). Parts are drawn by order, then in the order they were added, as renderers are.
/// </summary>
public sealed class SpriteComposition
{
    private readonly List<(int Order, int Added, VectorShape Shape)> _parts = new();
    private readonly List<Vector2> _scratch = new();
    private readonly Vector2 _min;
    private readonly Vector2 _max;

    /// <param name="min">The box's lower-left corner; the picture covers the box whole, its background first.</param>
    public SpriteComposition(Vector2 min, Vector2 max, Color background)
    {
        if (!(max.X > min.X && max.Y > min.Y))
        {
            throw new ArgumentException("The box must have a size.", nameof(max));
        }

        _min = min;
        _max = max;
        _parts.Add((int.MinValue, 0, new VectorShape(background, [min, new(max.X, min.Y), max, min, max, new(min.X, max.Y)])));
    }

    /// <summary>Corners over all parts so far, what one draw of the picture costs.</summary>
    public int VertexCount
    {
        get
        {
            int count = 0;
            foreach ((_, _, VectorShape shape) in _parts)
            {
                count += shape.Triangles.Length;
            }

            return count;
        }
    }

    /// <summary>
    /// Adds <paramref name="frame"/> drawn through <paramref name="transform"/> (its units to the
    /// box's), tinted as a renderer tints it; a <paramref name="tileSize"/> repeats it as a
    /// <see cref="SpriteRenderer.size"/> does.
    /// </summary>
    public void Add(VectorSpriteFrame frame, in Matrix3x2 transform, Color tint, int order, Vector2 tileSize = default)
    {
        ArgumentNullException.ThrowIfNull(frame);
        bool plain = SpriteTiling.IsPlain(tileSize, Vector2.Zero);
        SpriteTiling.Region(frame, tileSize, out Vector2 regionMin, out Vector2 regionMax);
        var tiled = new List<Vector2>();
        foreach (VectorShape shape in frame.Shapes)
        {
            ReadOnlySpan<Vector2> triangles = shape.Triangles;
            if (!plain)
            {
                tiled.Clear();
                SpriteTiling.Append(shape.Triangles, frame, regionMin, regionMax, Vector2.Zero, tiled);
                triangles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tiled);
            }

            _scratch.Clear();
            SpriteTiling.AppendClipped(triangles, transform, _min, _max, _scratch);
            if (_scratch.Count > 0)
            {
                _parts.Add((order, _parts.Count, new VectorShape(shape.Color * tint, _scratch.ToArray())));
            }
        }
    }

    /// <summary>The picture as a sprite of one frame.</summary>
    public VectorSprite ToSprite(string name)
    {
        var parts = _parts.ToArray();
        Array.Sort(parts, static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Added.CompareTo(b.Added));
        var shapes = new VectorShape[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            shapes[i] = parts[i].Shape;
        }

        return VectorSprite.Of(name, shapes);
    }
}
