/*
 * Checks when a parsed sprite frame reports an opaque box and which corners that box has. Each
 * case is a JSON list of shapes, which Frame wraps in a sprite document and parses. One theory
 * expects a box and compares its corners; the other lists shapes that must yield none.
 */
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

/// <summary>The box a frame's opaque rectangles cover without a gap, what drawing may leave out under it.</summary>
public sealed class OpaqueBoxTests
{
    /// <summary>
    /// In the first case the bands span y -0.05 to 1.05 and -1.05 to 0.05, so they overlap by 0.1
    /// and join into one box from -1.05 to 1.05.
    /// </summary>
    [Theory]
    // Overlapping bands, as a backdrop's, cover their whole box; a disc over them takes nothing away.
    [InlineData("""[ { "type": "rect", "center": [0, 0.5], "size": [2, 1.1], "color": "#102030" }, { "type": "rect", "center": [0, -0.5], "size": [2, 1.1], "color": "#203040" }, { "type": "circle", "center": [0, 0], "radius": 0.3, "color": "#ffffff80" } ]""", -1f, -1.05f, 1f, 1.05f)]
    [InlineData("""[ { "type": "rect", "center": [1, 2], "size": [4, 2], "color": "#ffffff" } ]""", -1f, 1f, 3f, 3f)]
    // A translucent band is not counted, so the opaque one's box is all there is.
    [InlineData("""[ { "type": "rect", "center": [0, 0.5], "size": [2, 1], "color": "#102030" }, { "type": "rect", "center": [0, -0.5], "size": [2, 1], "color": "#203040f0" } ]""", -1f, 0f, 1f, 1f)]
    public void Opaque_rectangles_without_a_gap_make_the_box(string shapes, float minX, float minY, float maxX, float maxY)
    {
        VectorSpriteFrame frame = Frame(shapes);

        Assert.True(frame.HasOpaqueBox);
        Assert.Equal(minX, frame.OpaqueMin.X, 4);
        Assert.Equal(minY, frame.OpaqueMin.Y, 4);
        Assert.Equal(maxX, frame.OpaqueMax.X, 4);
        Assert.Equal(maxY, frame.OpaqueMax.Y, 4);
    }

    /// <summary>
    /// The first pair leaves y -0.1 to 0.1 open. The second pair meets at a single corner and fills
    /// 2 of the 4 square units of the joint box. Alpha fe is 254 of 255, so one step below full is
    /// enough to rule a rectangle out.
    /// </summary>
    [Theory]
    [InlineData("""[ { "type": "rect", "center": [0, 0.6], "size": [2, 1], "color": "#102030" }, { "type": "rect", "center": [0, -0.6], "size": [2, 1], "color": "#203040" } ]""")]
    [InlineData("""[ { "type": "rect", "center": [-0.5, 0.5], "size": [1, 1], "color": "#102030" }, { "type": "rect", "center": [0.5, -0.5], "size": [1, 1], "color": "#203040" } ]""")]
    [InlineData("""[ { "type": "rect", "center": [0, 0], "size": [2, 1], "color": "#102030fe" } ]""")]
    [InlineData("""[ { "type": "rect", "center": [0, 0], "size": [2, 1], "corner": 0.2, "color": "#102030" } ]""")]
    [InlineData("""[ { "type": "rect", "center": [0, 0], "size": [2, 1], "rotation": 30, "color": "#102030" } ]""")]
    [InlineData("""[ { "type": "circle", "center": [0, 0], "radius": 1, "color": "#102030" } ]""")]
    [InlineData("""[ { "type": "polygon", "points": [[0, 0], [2, 0], [2, 2]], "color": "#102030" } ]""")]
    public void A_gap_a_translucent_rounded_or_turned_rectangle_or_a_curve_make_none(string shapes)
    {
        Assert.False(Frame(shapes).HasOpaqueBox);
    }

    /// <summary>
    /// With two dollar signs, a single brace is plain JSON text and a doubled one inserts the shape
    /// list.
    /// </summary>
    private static VectorSpriteFrame Frame(string shapes) =>
        VectorSprite.Parse($$"""{ "shapes": {{shapes}} }""", "test.json").FirstFrame;
}
