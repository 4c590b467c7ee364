using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

/// <summary>A sprite read for a larger picture (an icon) has its curves cut finer, to the same tolerance in that picture's pixels.</summary>
public sealed class SpriteDetailTests
{
    [Theory]
    [InlineData(Tessellation.DetailPixelsPerUnit)]
    [InlineData(720f)]
    [InlineData(1440f)]
    public void A_circles_chords_stray_at_most_half_a_pixel_of_the_scale_it_was_read_for(float pixelsPerUnit)
    {
        VectorShape disc = Read("""{ "type": "circle", "center": [0, 0], "radius": 0.5, "color": "#ffffff" }""", pixelsPerUnit);

        // A fan from the centre: each triangle's far side is one chord of the rim.
        for (int t = 0; t < disc.Triangles.Length; t += 3)
        {
            Vector2 middle = (disc.Triangles[t + 1] + disc.Triangles[t + 2]) * 0.5f;
            Assert.InRange((0.5f - middle.Length()) * pixelsPerUnit, 0f, 0.5f);
        }
    }

    [Theory]
    [InlineData("""{ "type": "ellipse", "center": [0, 0], "radii": [0.4, 0.2], "rotation": 30, "color": "#ffffff" }""")]
    [InlineData("""{ "type": "rect", "center": [0, 0], "size": [1, 0.5], "corner": 0.2, "color": "#ffffff" }""")]
    [InlineData("""{ "type": "stroke", "points": [[0, 0], [0.5, 0.3], [1, 0]], "width": 0.2, "color": "#ffffff" }""")]
    public void Every_curved_shape_gets_more_corners_when_read_for_a_larger_picture(string shape)
    {
        int stage = Read(shape, Tessellation.DetailPixelsPerUnit).Triangles.Length;
        int icon = Read(shape, 4 * Tessellation.DetailPixelsPerUnit).Triangles.Length;

        Assert.True(icon > stage, $"{icon} corners for the icon, {stage} for the stage");
    }

    private static VectorShape Read(string shape, float pixelsPerUnit) =>
        Assert.Single(VectorSprite.Parse($$"""{ "shapes": [ {{shape}} ] }""", "test.json", pixelsPerUnit).FirstFrame.Shapes);
}
