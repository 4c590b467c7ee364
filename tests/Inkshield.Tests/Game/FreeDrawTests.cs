/*
 * Drives a Draw component with a simulated pointer in a small test world, then checks where its
 * brush object stands and what listDrawnPosition holds. The constructor builds the brush template,
 * camera, hint and pad. Press, Hold and Release each set the pointer's state and then run one
 * frame, so a test reads as a sequence of frames. xUnit makes a new instance for each case, so no
 * case inherits strokes from another.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Tests.Services;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>
/// The doodle brush on a pad of its own. The view is a square screen of 1000 pixels showing 0.2
/// units either side of the origin, so the pointer's pixels convert to exact world steps: 500
/// pixels from the centre are exactly 0.2 units.
/// </summary>
public sealed class FreeDrawTests : IDisposable
{
    /// <summary>
    /// 1000 pixels over 2 × 0.2 = 0.4 units gives 2500, so this must change together with the
    /// screen size or orthographicSize set in the constructor.
    /// </summary>
    private const float PixelsPerUnit = 2500f;

    private readonly TemporaryDirectory _data = new();
    private readonly TestWorld _world;
    private readonly Draw _pad;
    private readonly GameObject _hint;

    public FreeDrawTests()
    {
        Directory.CreateDirectory(_data.File("Prefabs"));
        // The brush carries a SpriteRenderer and nothing else in this world is given one, which
        // lets a test count brushes by counting renderers.
        File.WriteAllText(_data.File("Prefabs/Brush.json"), """{"objects": [{"name": "Brush", "components": [{"type": "SpriteRenderer"}]}]}""");
        _world = new TestWorld(dataRoot: _data.Path);
        _world.Runtime.Screen.Width = 1000;
        _world.Runtime.Screen.Height = 1000;
        var store = new ResourceStore(_data.Path, Inkshield.GameRegistry.Create(), LayerTable.Default);

        GameObject camera = _world.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().orthographicSize = 0.2f;
        _hint = _world.Create("Hint");
        // The pad stays inactive until its template and hint are assigned, so Draw is not
        // activated half configured.
        GameObject pad = _world.Create("Pad", active: false);
        pad.AddComponent<BoxCollider2D>().size = new Vector2(4f, 4f);
        _pad = pad.AddComponent<Draw>();
        _pad.drawingTemplate = store.LoadTemplate("Prefabs/Brush");
        _pad.tutorial = _hint;
        pad.SetActive(true);
        _world.Frames(1);
    }

    public void Dispose()
    {
        // The world goes first because the folder deleted next is its data root.
        _world.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The last case lies about 0.283 from the start and still must not move the brush: each axis
    /// is compared alone, and 0.2 is not more than 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, false)]
    [InlineData(0.21f, 0f, true)]
    [InlineData(0f, 0.2f, false)]
    [InlineData(0f, -0.21f, true)]
    [InlineData(0.2f, 0.2f, false)]
    public void The_brush_follows_only_a_step_of_more_than_0_2_on_one_axis(float x, float y, bool moves)
    {
        Press(Vector2.Zero);
        Hold(new Vector2(x, y));

        AssertNear(moves ? new Vector2(x, y) : Vector2.Zero, _pad.drawing!.Transform.Position);
        Assert.Equal(moves ? 2 : 1, _pad.listDrawnPosition.Count);
    }

    [Fact]
    public void A_recorded_position_does_not_move_the_brush_back()
    {
        Press(Vector2.Zero);
        Hold(new Vector2(0.3f, 0f));
        // The origin is 0.3 from the brush, far enough for a step, so only its being in the list
        // already can keep the brush in place.
        Hold(Vector2.Zero);

        AssertNear(new Vector2(0.3f, 0f), _pad.drawing!.Transform.Position);
        Assert.Equal(2, _pad.listDrawnPosition.Count);
    }

    [Fact]
    public void Each_press_leaves_a_brush_records_its_spot_once_and_hides_the_hint()
    {
        Press(new Vector2(0.1f, 0.1f));
        Hold(new Vector2(0.1f, 0.1f));
        Release();
        GameObject first = _pad.drawing!;

        // The second stroke measures its first step from the end of the first (here the origin, as
        // no step was taken), so 0.15 away from it the brush stays where it was put.
        Press(new Vector2(-0.15f, 0f));
        Hold(new Vector2(-0.12f, 0.05f));
        Release();
        // The button is up by now, so this is a hover far from the brush; it must neither move the
        // brush nor record a position.
        Hold(new Vector2(-1f, 0f));

        Assert.False(_hint.ActiveSelf);
        Assert.NotSame(first, _pad.drawing);
        Assert.Equal(2, _world.Scene.FindObjectsOfType<SpriteRenderer>().Count);
        AssertNear(new Vector2(-0.15f, 0f), _pad.drawing!.Transform.Position);
        Assert.Equal(2, _pad.listDrawnPosition.Count);
        AssertNear(new Vector2(0.1f, 0.1f), new Vector2(_pad.listDrawnPosition[0].X, _pad.listDrawnPosition[0].Y));
        AssertNear(new Vector2(-0.15f, 0f), new Vector2(_pad.listDrawnPosition[1].X, _pad.listDrawnPosition[1].Y));
        Assert.All(_pad.listDrawnPosition, p => Assert.Equal(0f, p.Z));
        Assert.False(_pad.IsDrawing);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, found {actual}");

    private void Press(Vector2 world)
    {
        PointAt(world);
        _world.Pointer.Down = true;
        _world.Frames(1);
    }

    /// <summary>
    /// Leaves the button as it was: a drag after Press, a mere hover after Release.
    /// </summary>
    private void Hold(Vector2 world)
    {
        PointAt(world);
        _world.Frames(1);
    }

    private void Release()
    {
        _world.Pointer.Down = false;
        _world.Frames(1);
    }

    private void PointAt(Vector2 world) => _world.Pointer.Position = new Vector2(500f, 500f) + (world * PixelsPerUnit);
}
