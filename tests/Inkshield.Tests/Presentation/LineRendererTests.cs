/*
 * Checks how a line's point list behaves when its count changes, how its points map to the world,
 * and how much memory growing it takes. Each test draws on a fresh world and sets the count before
 * it writes points, since an index at or beyond the count throws.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class LineRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Resizing_keeps_the_points_that_remain_and_new_points_start_at_the_origin()
    {
        LineRenderer line = _world.Create("Stroke").AddComponent<LineRenderer>();
        Vector2 a = new(1f, 2f), b = new(3f, 4f), c = new(5f, 6f);
        line.SetPositions([a, b, c]);

        line.positionCount = 5;
        Assert.Equal([a, b, c, Vector2.Zero, Vector2.Zero], line.positions);

        line.positionCount = 2;
        // Growing again must give the origin and not bring back the old third point c.
        line.positionCount = 3;
        Assert.Equal([a, b, Vector2.Zero], line.Points.ToArray());
        // Index 3 is just past the count, although the line held five points before.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, a));

        line.Transform.Position = new Vector2(10f, 0f);
        // The object's position is added, 1 + 10 = 11, until useWorldSpace makes the points count
        // as they are.
        Assert.Equal(new Vector2(11f, 2f), line.GetWorldPosition(0));
        line.useWorldSpace = true;
        Assert.Equal(a, line.GetWorldPosition(0));
    }

    [Fact]
    public void Appending_one_point_at_a_time_does_not_copy_the_line_each_time()
    {
        const int Count = 20_000;
        LineRenderer line = _world.Create("Stroke").AddComponent<LineRenderer>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++)
        {
            line.positionCount = i + 1;
            line.SetPosition(i, new Vector2(i, -i));
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Doubling allocates under twice the final store; a copy per point would take gigabytes.
        Assert.InRange(allocated, 0, 4L * Count * 8);
        Assert.Equal(Count, line.positionCount);
        Assert.Equal(new Vector2(0f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector2(12_345f, -12_345f), line.GetPosition(12_345));
    }
}
