/*
 * Checks how transforms combine up a parent chain, and how components and children are searched
 * for below an object. Every test builds its objects in a TestWorld that is made anew for it and
 * disposed after it.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    // Parent turn, parent x scale, child turn, and where the child's (1, 0) lands: the child sits at
    // (2, 0) in a parent at (1, 2), so the point is (3, 0) in the parent's space for an unturned child.
    [InlineData(0f, 2f, 0f, 7f, 2f)]
    [InlineData(90f, 2f, 0f, 1f, 8f)]
    [InlineData(-90f, 1f, 0f, 1f, -1f)]
    [InlineData(0f, 1f, 90f, 3f, 3f)]
    [InlineData(180f, 1f, 90f, -1f, 1f)]
    public void World_points_follow_the_turns_scales_and_offsets_up_the_hierarchy(float parentTurn, float parentScaleX, float childTurn, float x, float y)
    {
        GameObject parent = _world.Create("Parent");
        parent.Transform.LocalPosition = new Vector2(1f, 2f);
        parent.Transform.LocalRotation = parentTurn;
        parent.Transform.LocalScale = new Vector2(parentScaleX, 1f);
        GameObject child = _world.Create("Child", parent);
        child.Transform.LocalPosition = new Vector2(2f, 0f);
        child.Transform.LocalRotation = childTurn;

        // The child's scale and turn apply first, then its offset, then the parent's in the same
        // order. For the row (90, 2, 0) the point is (3, 0) in the parent, (6, 0) scaled, (0, 6)
        // turned and (1, 8) with the offset.
        Vector2 world = child.Transform.TransformPoint(new Vector2(1f, 0f));

        Assert.Equal(x, world.X, 4);
        Assert.Equal(y, world.Y, 4);
        Vector2 back = child.Transform.InverseTransformPoint(world);
        Assert.Equal(1f, back.X, 4);
        Assert.Equal(0f, back.Y, 4);
    }

    [Fact]
    public void Searching_below_an_object_finds_in_depth_first_order_and_allocates_nothing()
    {
        GameObject root = _world.Create("Root");
        GameObject left = _world.Create("Left", root);
        GameObject leaf = _world.Create("Leaf", left);
        GameObject right = _world.Create("Right", root);
        leaf.AddComponent<Marker>();
        right.AddComponent<Marker>();
        var found = new List<Marker>(4);

        void Search()
        {
            found.Clear();
            root.GetComponentsInChildren(found);
        }

        // The first search is a warm-up, so that one-time costs fall outside the measured stretch.
        Search();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Search();
        Marker? first = root.GetComponentInChildren<Marker>();
        GameObject? named = root.FindChild("Right");
        // Taken before the asserts, because they and the LINQ query allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Leaf lies deeper than Right but under the earlier child, so depth-first order puts it
        // first.
        Assert.Equal([leaf, right], found.Select(m => m.GameObject));
        Assert.Same(leaf, first!.GameObject);
        Assert.Same(right, named);
    }

    private sealed class Marker : Component
    {
    }
}
