using System.Numerics;
using System.Runtime.InteropServices;
using Inkshield.Engine.Rendering;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Fills shapes made anew for each frame (an interface panel, an ad's button, a tiled piece of a
/// sprite) with smooth edges: their outline is found each time, into tables kept between frames.
/// </summary>
internal sealed class FreshShapeFill
{
    private readonly ShapeOutline.Builder _builder = new();
    private readonly List<ShapeOutline.Edge> _edges = new();

    public void Fill(TriangleBatch batch, ReadOnlySpan<Vector2> triangles, in Matrix3x2 transform, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        if (batch.Trace.Active)
        {
            batch.Fill(triangles, transform, color);
            return;
        }

        _edges.Clear();
        _builder.Build(triangles, _edges);
        EdgeFringe.Fill(batch, triangles, CollectionsMarshal.AsSpan(_edges), transform, color);
    }

    public void Fill(TriangleBatch batch, List<Vector2> triangles, in Matrix3x2 transform, Color color) =>
        Fill(batch, CollectionsMarshal.AsSpan(triangles), transform, color);
}
