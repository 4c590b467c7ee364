/*
 * Checks SpriteComposition by adding one unit square under various transforms and reading back the
 * shapes of the sprite it builds. Clipping is judged by area, since the corners and triangle count
 * of a cut piece may vary. Drawing order is judged by giving each part its own colour.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

/// <summary>
/// Frames put together into one picture: each drawn through its transform, tinted, in draw order,
/// and cut to the picture's box, over its background.
/// </summary>
public sealed class SpriteCompositionTests
{
    private static readonly Color s_red = new(1f, 0f, 0f);
    /// <summary>
    /// Side 1 and centred on the origin, so its area is the square of the scale, and turning it
    /// leaves its middle in place. White takes on the tint unchanged.
    /// </summary>
    private static readonly VectorSpriteFrame s_square = new("square", [new VectorShape(Color.White, [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)])]);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)] // inside: whole
    [InlineData(2.5f, 1f, 0f, 1f, 0.5f)] // half over the right edge
    [InlineData(0f, 0f, 45f, 2f, 4f)] // turned and grown: a diamond of side 2, inside
    [InlineData(2.5f, 2.5f, 0f, 1f, 0.25f)] // over a corner: a quarter
    [InlineData(9f, 0f, 0f, 1f, 0f)] // off the box: nothing
    public void A_frame_is_drawn_at_its_pose_and_cut_to_the_box(float x, float y, float degrees, float scale, float area)
    {
        var picture = new SpriteComposition(new Vector2(-2.5f, -2.5f), new Vector2(2.5f, 2.5f), Color.Black);

        // These matrices apply from left to right. Translation comes last, so the offset is
        // neither scaled nor turned.
        picture.Add(s_square, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y), s_red, order: 0);

        VectorSpriteFrame frame = picture.ToSprite("picture").FirstFrame;
        Assert.Equal((new Vector2(-2.5f), new Vector2(2.5f)), (frame.BoundsMin, frame.BoundsMax));
        // The background is the first shape and fills the 5 by 5 box, hence 25. It is there even
        // when the part falls outside.
        Assert.Equal(25f, Area(frame.Shapes[0]), 3);
        // A part that is cut away entirely adds no shape, not an empty one.
        Assert.Equal(area == 0f ? 1 : 2, frame.Shapes.Length);
        if (area > 0f)
        {
            Assert.Equal(area, Area(frame.Shapes[1]), 3);
            Assert.Equal(s_red, frame.Shapes[1].Color);
        }
    }

    [Fact]
    public void Parts_are_drawn_by_order_then_as_added_over_the_background()
    {
        var picture = new SpriteComposition(new Vector2(-1f), new Vector2(1f), Color.Black);
        var blue = new Color(0f, 0f, 1f);
        var green = new Color(0f, 1f, 0f);

        picture.Add(s_square, Matrix3x2.Identity, s_red, order: 5);
        picture.Add(s_square, Matrix3x2.Identity, blue, order: -3);
        picture.Add(s_square, Matrix3x2.Identity, green, order: 5);

        // Blue comes first with order -3. Red and green tie at 5, so the order of adding decides,
        // which an unstable sort could break.
        Assert.Equal([Color.Black, blue, s_red, green], picture.ToSprite("picture").FirstFrame.Shapes.Select(s => s.Color));
    }

    /// <summary>
    /// Adds half the absolute cross product of each triangle, so winding does not matter; triangles
    /// that overlapped would be counted twice.
    /// </summary>
    private static float Area(VectorShape shape)
    {
        float area = 0f;
        Vector2[] c = shape.Triangles;
        for (int i = 0; i + 2 < c.Length; i += 3)
        {
            area += MathF.Abs(((c[i + 1].X - c[i].X) * (c[i + 2].Y - c[i].Y)) - ((c[i + 2].X - c[i].X) * (c[i + 1].Y - c[i].Y))) * 0.5f;
        }

        return area;
    }
}
