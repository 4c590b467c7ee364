/*
 * Moves a brush under an offset parent frame by frame and checks which points its trail hands to
 * the line renderer beside it.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class TrailRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_trail_keeps_the_world_points_its_object_passed_once_it_moved_far_enough()
    {
        GameObject holder = _world.Create("Holder");
        // The offset tells world points from local ones: local x 0.1 must be stored as 10.1.
        holder.Transform.Position = new Vector2(10f, 0f);
        GameObject brush = _world.Create("Brush", holder, active: false);
        LineRenderer line = brush.AddComponent<LineRenderer>();
        brush.AddComponent<TrailRenderer>().minVertexDistance = 0.1f;
        brush.SetActive(true);

        _world.Frames(1);
        // From the last kept point, 0.05 is too near, 0.1 and 0.3 are far enough, and 0.35 is only
        // 0.05 past 0.3.
        foreach (float x in new[] { 0.05f, 0.1f, 0.3f, 0.35f })
        {
            brush.Transform.LocalPosition = new Vector2(x, 0f);
            _world.Frames(1);
        }

        Assert.True(line.useWorldSpace);
        Assert.Equal([new(10f, 0f), new(10.1f, 0f), new(10.3f, 0f)], line.positions);
    }
}
