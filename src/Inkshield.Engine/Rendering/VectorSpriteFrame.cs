using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>One pose of a <see cref="VectorSprite"/>: its shapes in drawing order and the box they cover.</summary>
public sealed class VectorSpriteFrame
{
    public VectorSpriteFrame(string name, VectorShape[] shapes)
    {
        Name = name;
        Shapes = shapes;
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (VectorShape shape in shapes)
        {
            foreach (Vector2 p in shape.Triangles)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        BoundsMin = min.X <= max.X ? min : Vector2.Zero;
        BoundsMax = min.X <= max.X ? max : Vector2.Zero;
        HasOpaqueBox = OpaqueBox.TryFind(shapes, out Vector2 opaqueMin, out Vector2 opaqueMax);
        OpaqueMin = opaqueMin;
        OpaqueMax = opaqueMax;
    }

    public string Name { get; }

    public VectorShape[] Shapes { get; }

    public Vector2 BoundsMin { get; }

    public Vector2 BoundsMax { get; }

    public Vector2 Size => BoundsMax - BoundsMin;

    /// <summary>True when the frame is opaque all over the box from <see cref="OpaqueMin"/> to <see cref="OpaqueMax"/> (<see cref="Rendering.OpaqueBox"/>).</summary>
    public bool HasOpaqueBox { get; }

    public Vector2 OpaqueMin { get; }

    public Vector2 OpaqueMax { get; }

    /// <summary>Corners over all shapes, what one draw of the frame costs.</summary>
    public int VertexCount
    {
        get
        {
            int count = 0;
            foreach (VectorShape shape in Shapes)
            {
                count += shape.Triangles.Length;
            }

            return count;
        }
    }
}
