/*
 * Checks the camera's mapping between screen and world and the pointer input that relies on it.
 * StageCamera sets up the tagged main camera; the pointer test turns world points into screen
 * positions with it, feeds them to the world's fake pointer and runs frames so that the runtime
 * samples them. PressCounter records which presses and releases reach its object.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class PointerAndCameraTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Camera StageCamera(Vector2 at = default)
    {
        GameObject obj = _world.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = at;
        Camera camera = obj.AddComponent<Camera>();
        // This is half the visible height: 16 m over 960 pixels gives 60 pixels per metre, and 540
        // pixels give 9 m. So (135, 720) maps to ((135 - 270) / 60, (720 - 480) / 60) = (-2.25,
        // 4).
        camera.orthographicSize = 8f;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, -4.5f, -8f)]
    [InlineData(540f, 960f, 4.5f, 8f)]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(135f, 720f, -2.25f, 4f)]
    public void Stage_camera_maps_the_portrait_screen_onto_nine_by_sixteen_metres(float sx, float sy, float wx, float wy)
    {
        Camera camera = StageCamera();
        Vector2 world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Vector2 back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Camera_tagged_main_wins_over_an_earlier_one_and_its_position_shifts_the_view()
    {
        GameObject other = _world.Create("Other");
        other.AddComponent<Camera>();
        Camera main = StageCamera(new Vector2(1f, 2f));
        Assert.Same(main, Camera.FindMain(_world.Scene));
        // The middle of the screen shows the camera's own position.
        Assert.Equal(new Vector2(1f, 2f), main.ScreenToWorldPoint(new Vector2(270f, 480f)));
    }

    private sealed class PressCounter : Component
    {
        public int Downs;
        public int Ups;

        protected internal override void OnPointerDownOverCollider() => Downs++;

        protected internal override void OnPointerUpAfterCollider() => Ups++;
    }

    [Fact]
    public void Pointer_reports_edges_once_and_a_press_over_a_collider_reaches_its_object()
    {
        Camera camera = StageCamera();
        GameObject target = _world.Create("Target");
        target.Transform.Position = new Vector2(1f, 1f);
        target.AddComponent<CircleCollider2D>().radius = 0.5f;
        PressCounter counter = target.AddComponent<PressCounter>();

        // A press beside the collider reaches nothing.
        _world.Pointer.Position = camera.WorldToScreenPoint(new Vector2(-2f, 1f));
        _world.Pointer.Down = true;
        _world.Frames(1);
        Assert.True(_world.Runtime.Pointer.PressedThisFrame);
        // The button stays down for a second frame, which must count as held and not as a new
        // press.
        _world.Frames(1);
        Assert.False(_world.Runtime.Pointer.PressedThisFrame);
        Assert.True(_world.Runtime.Pointer.IsHeld);
        _world.Pointer.Down = false;
        _world.Frames(1);
        Assert.True(_world.Runtime.Pointer.ReleasedThisFrame);
        Assert.Equal(0, counter.Downs);

        // Pressed over it, released elsewhere: both halves reach it.
        _world.Pointer.Position = camera.WorldToScreenPoint(new Vector2(1.2f, 1.1f));
        _world.Pointer.Down = true;
        // Three frames of holding must still give a single down.
        _world.Frames(3);
        // Screen zero is the world's lower left corner, far from the target, so the up must follow
        // the object pressed and not the pointer's position.
        _world.Pointer.Position = Vector2.Zero;
        _world.Pointer.Down = false;
        _world.Frames(1);
        Assert.Equal(1, counter.Downs);
        Assert.Equal(1, counter.Ups);
        Assert.Equal(Vector2.Zero, _world.Runtime.Pointer.Position);
    }
}
