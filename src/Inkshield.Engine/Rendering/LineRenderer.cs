using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Draws a polyline through its points, its width running from <see cref="startWidth"/> to
/// <see cref="endWidth"/> and its colour along <see cref="colorGradient"/>. The player's stroke grows
/// one point at a time, so the point store keeps spare room and never copies itself per point.
/// </summary>
/// <remarks>
/// The line's pattern is its gradient: <see cref="Renderer.textureOffset"/>'s x reads it that much
/// further along the line, wrapping round at the end, so a gradient that ends in the colour it
/// starts with flows along the line without a seam. Each point also keeps a depth (z, the distance
/// along the view axis); the picture is orthographic, so depth never moves a point on screen and
/// <see cref="order"/> decides what draws over what.
/// </remarks>
[Loadable]
public sealed class LineRenderer : Renderer
{
    private Vector2[] _points = [];
    // Made only once a point gets a depth other than 0: the player's stroke never pays for it.
    private float[] _depths = [];
    private int _count;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Gradient colorGradient = Gradient.Solid(Color.White);

    /// <summary>False: the points are in the object's local space and move with it.</summary>
    public bool useWorldSpace;

    /// <summary>Draw order among sprites, lines and particles: higher draws over lower.</summary>
    public int order;

    public bool roundCaps = true;

    /// <summary>
    /// The number of points. Growing keeps the existing points and adds points at the origin;
    /// shrinking drops the last ones.
    /// </summary>
    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length)
            {
                // Doubling keeps appending one point at a time amortised O(1).
                Array.Resize(ref _points, Math.Max(value, Math.Max(4, _points.Length * 2)));
                if (_depths.Length != 0)
                {
                    Array.Resize(ref _depths, _points.Length);
                }
            }

            if (value > _count)
            {
                Array.Clear(_points, _count, value - _count);
                if (_depths.Length != 0)
                {
                    Array.Clear(_depths, _count, value - _count);
                }
            }

            _count = value;
        }
    }

    /// <summary>The points as a scene file lists them; reading copies them.</summary>
    public Vector2[] positions
    {
        get => Points.ToArray();
        set => SetPositions(value);
    }

    /// <summary>The points, without copying, for drawing.</summary>
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _count);

    /// <summary>Sets point <paramref name="index"/> at depth 0.</summary>
    public void SetPosition(int index, Vector2 position)
    {
        CheckIndex(index);
        _points[index] = position;
        if (_depths.Length != 0)
        {
            _depths[index] = 0f;
        }
    }

    /// <summary>Sets point <paramref name="index"/> with its depth in z.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _points[index] = new Vector2(position.X, position.Y);
        if (_depths.Length == 0 && position.Z != 0f)
        {
            _depths = new float[_points.Length];
        }

        if (_depths.Length != 0)
        {
            _depths[index] = position.Z;
        }
    }

    /// <summary>Point <paramref name="index"/> with its depth in z.</summary>
    public Vector3 GetPosition3(int index)
    {
        CheckIndex(index);
        return new Vector3(_points[index], _depths.Length == 0 ? 0f : _depths[index]);
    }

    public Vector2 GetPosition(int index)
    {
        CheckIndex(index);
        return _points[index];
    }

    /// <summary>Replaces every point; <see cref="positionCount"/> becomes the array's length.</summary>
    public void SetPositions(Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        positionCount = points.Length;
        points.CopyTo(_points, 0);
        if (_depths.Length != 0)
        {
            Array.Clear(_depths, 0, points.Length);
        }
    }

    /// <summary>Point <paramref name="index"/> in world space, whichever space the points are kept in.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        Vector2 point = GetPosition(index);
        return useWorldSpace ? point : Transform.TransformPoint(point);
    }

    /// <summary>The width at <paramref name="t"/> along the line, 0 at the first point and 1 at the last.</summary>
    public float WidthAt(float t) => startWidth + ((endWidth - startWidth) * Math.Clamp(t, 0f, 1f));

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }
    }
}
