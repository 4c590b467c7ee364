/*
 * Parses sprite JSON through VectorSprite.Parse and checks the triangles, frames, colours, bounds
 * and error messages that come out. The geometry tests read a flat corner array in which three
 * consecutive entries form one triangle, and either add up the areas or probe single points with
 * Covers, which rests on Cross. The last test goes through SpriteLibrary instead, using a
 * temporary folder it creates and deletes itself. The tests share no state, so they can run in any
 * order.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Window;

/// <summary>The sprite file format: shapes become triangles covering exactly their area; frames, bases and faults.</summary>
public sealed class VectorSpriteTests
{
    // Areas of what each shape covers; curves are cut into chords, so they come out up to about 1% short.
    [Theory]
    [InlineData("""{ "type": "circle", "center": [1, 2], "radius": 0.5, "color": "#ffffff" }""", 0.7854, 0.01)]
    [InlineData("""{ "type": "ellipse", "center": [0, 0], "radii": [2, 0.5], "rotation": 30, "color": "#ffffff" }""", 3.1416, 0.01)]
    [InlineData("""{ "type": "rect", "center": [0, 0], "size": [2, 1], "color": "#ffffff" }""", 2.0, 1e-5)]
    [InlineData("""{ "type": "rect", "center": [0, 0], "size": [2, 1], "corner": 0.5, "color": "#ffffff" }""", 1.7854, 0.012)]
    [InlineData("""{ "type": "polygon", "points": [[0, 0], [2, 0], [2, 2], [1, 1], [0, 2]], "color": "#ffffff" }""", 3.0, 1e-5)]
    [InlineData("""{ "type": "polygon", "points": [[0, 2], [1, 1], [2, 2], [2, 0], [0, 0]], "color": "#ffffff" }""", 3.0, 1e-5)]
    [InlineData("""{ "type": "stroke", "points": [[0, 0], [4, 0]], "width": 0.5, "color": "#ffffff" }""", 2.1963, 0.01)]
    public void Shapes_cover_their_own_area_once(string shape, double area, double tolerance)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal.
        VectorSpriteFrame frame = Parse($$"""{ "shapes": [ {{shape}} ] }""").FirstFrame;
        Vector2[] corners = frame.Shapes[0].Triangles;

        // The absolute value makes winding irrelevant, and overlapping triangles would be counted
        // twice and push the sum too high. For the stroke, 4 x 0.5 gives 2, and two round ends of
        // radius 0.25 add 0.1963, hence 2.1963. The notched polygon is a 2 x 2 square less a
        // triangle of area 1, given in both windings.
        double covered = 0;
        for (int i = 0; i < corners.Length; i += 3)
        {
            covered += Math.Abs(Tessellation.SignedArea(corners.AsSpan(i, 3)));
        }

        // The tolerance is an absolute area, not a percentage: tight for straight edges, wider
        // where chords replace a curve.
        Assert.Equal(area, covered, tolerance);
    }

    [Fact]
    public void A_concave_polygon_leaves_its_notch_empty()
    {
        // A "U": the notch between the arms, at (1, 1.5), is outside.
        VectorSpriteFrame frame = Parse("""{ "shapes": [ { "type": "polygon", "points": [[0, 0], [2, 0], [2, 2], [1.5, 2], [1.5, 1], [0.5, 1], [0.5, 2], [0, 2]], "color": "#ffffff" } ] }""").FirstFrame;
        Vector2[] t = frame.Shapes[0].Triangles;

        // The notch spans x 0.5 to 1.5 above y = 1, so filling the outline's convex hull would
        // cover this point. The next two probes, in the left arm and in the bar below, show that
        // the shape itself is still filled.
        Assert.False(Covers(t, new Vector2(1f, 1.5f)));
        Assert.True(Covers(t, new Vector2(0.25f, 1.5f)));
        Assert.True(Covers(t, new Vector2(1f, 0.5f)));
    }

    [Fact]
    public void Frames_keep_their_order_colours_and_bases()
    {
        VectorSprite sprite = Parse("""
            {
              "frames": {
                "idle": [ { "type": "circle", "radius": 1, "color": "#ff0000" } ],
                "win": { "base": "idle", "shapes": [ { "type": "rect", "size": [1, 1], "color": "#00ff0080" } ] }
              }
            }
            """);

        // These compare identity, not content: the first declared frame is the default, and a null
        // name returns that same object.
        Assert.Same(sprite.Frame("idle"), sprite.FirstFrame);
        Assert.Same(sprite.FirstFrame, sprite.Frame(null));
        VectorSpriteFrame win = sprite.Frame("win")!;
        // The base's circle comes first and the frame's own rectangle after it, so the order of
        // the array shows that the base was put in front.
        Assert.Equal(2, win.Shapes.Length);
        Assert.Equal(new Color(1f, 0f, 0f), win.Shapes[0].Color);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, about 0.502. Six digits, as
        // in the circle's colour, leave it opaque.
        Assert.Equal(new Color(0f, 1f, 0f, 128f / 255f), win.Shapes[1].Color);
        // The rectangle reaches only 0.5 from the centre, so bounds near 1 prove that the
        // inherited circle is included. The tolerance allows for chord corners that miss the
        // circle's outermost points.
        Assert.Equal(-1f, win.BoundsMin.X, 0.005f);
        Assert.Equal(-1f, win.BoundsMin.Y, 0.005f);
        Assert.Equal(1f, win.BoundsMax.X, 0.005f);
        Assert.Equal(1f, win.BoundsMax.Y, 0.005f);
        // An unknown name gives null and does not fall back to the first frame.
        Assert.Null(sprite.Frame("sad"));
    }

    /// <summary>
    /// Each row pairs a faulty document with a fragment of its message, the path to the fault first
    /// where there is one. The "colour" row has two faults, a missing key and an unknown one, and
    /// expects the missing key to be reported.
    /// </summary>
    [Theory]
    [InlineData("""[]""", "$: expected an object")]
    [InlineData("""{ }""", "$: expected at least one frame")]
    [InlineData("""{ "shape": [] }""", "$.shape: expected only the keys")]
    [InlineData("""{ "shapes": [ { "type": "star", "color": "#fff" } ] }""", "$.shapes[0].type: expected one of")]
    [InlineData("""{ "shapes": [ { "type": "circle", "color": "#ffffff" } ] }""", "$.shapes[0].radius: expected a number")]
    [InlineData("""{ "shapes": [ { "type": "circle", "radius": 1, "color": "red" } ] }""", "$.shapes[0].color: expected a colour")]
    [InlineData("""{ "shapes": [ { "type": "circle", "radius": 1, "colour": "#ffffff" } ] }""", "$.shapes[0].color: expected a colour")]
    [InlineData("""{ "shapes": [ { "type": "circle", "radius": 1, "color": "#ffffff", "fill": true } ] }""", "$.shapes[0].fill: expected no such key")]
    [InlineData("""{ "shapes": [ { "type": "polygon", "points": [[0, 0], [1, 0]], "color": "#ffffff" } ] }""", "$.shapes[0].points: expected a list of at least 3")]
    [InlineData("""{ "shapes": [ { "type": "stroke", "points": [[0, 0], [1]], "width": 1, "color": "#ffffff" } ] }""", "$.shapes[0].points[1]: expected an [x, y] pair")]
    [InlineData("""{ "frames": { "win": { "base": "idle", "shapes": [] } } }""", "$.frames.win.base: expected the name of a frame declared earlier")]
    [InlineData("""{ "shapes": [ """, "expected valid JSON")]
    public void A_faulty_file_names_the_file_the_place_and_what_was_expected(string json, string message)
    {
        // Text that is not JSON at all must surface as the same exception type as a wrong key or
        // value.
        TemplateException e = Assert.Throws<TemplateException>(() => VectorSprite.Parse(json, "Sprites/broken.json"));

        Assert.StartsWith("Sprites/broken.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_library_reads_each_file_once_and_reports_a_missing_sprite_or_frame_once()
    {
        string root = Directory.CreateTempSubdirectory("inkshield-sprites-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sprites"));
            File.WriteAllText(Path.Combine(root, "Sprites", "dot.json"), """{ "frames": { "a": [ { "type": "circle", "radius": 1, "color": "#ffffff" } ] } }""");
            var log = new StringWriter();
            using var logger = new Logger(null, log);
            var library = new SpriteLibrary(root, logger);

            VectorSpriteFrame? first = library.Find("Sprites/dot");
            // With the file gone, the lookups of "Sprites/dot" below can only be answered from
            // what the library kept in memory.
            File.Delete(Path.Combine(root, "Sprites", "dot.json"));
            // The part after # names a frame; without it the first frame is returned, which here
            // is "a", so both lookups must give the same object.
            Assert.Same(first, library.Find("Sprites/dot#a"));
            // Each failing lookup is made twice, so that the counts below would show 2 if a repeat
            // were logged again.
            Assert.Null(library.Find("Sprites/dot#b"));
            Assert.Null(library.Find("Sprites/dot#b"));
            Assert.Null(library.Find("Sprites/none"));
            Assert.Null(library.Find("Sprites/none"));
            // Flushed before the text is read, so that no message still held by the logger is
            // missed.
            logger.Flush();

            string text = log.ToString();
            Assert.Equal(1, Count(text, "has no frame 'b'"));
            Assert.Equal(1, Count(text, "Sprite 'Sprites/none' not found"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static VectorSprite Parse(string json) => VectorSprite.Parse(json, "test.json");

    /// <summary>
    /// Split returns one piece more than there are matches: no match leaves one piece and counts 0,
    /// two matches leave three and count 2.
    /// </summary>
    private static int Count(string text, string part) => text.Split(part).Length - 1;

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges, whichever way the
    /// triangle winds. For (0, 0), (2, 0), (0, 2) the point (0.5, 0.5) gives 1, 2, 1 and is
    /// covered, while (2, 2) gives 4 and -4 on the first two edges and is not. A zero, a point on
    /// an edge, counts as covered.
    /// </summary>
    private static bool Covers(Vector2[] triangles, Vector2 p)
    {
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector2 a = triangles[i];
            Vector2 b = triangles[i + 1];
            Vector2 c = triangles[i + 2];
            float d1 = Cross(b - a, p - a);
            float d2 = Cross(c - b, p - b);
            float d3 = Cross(a - c, p - c);
            bool negative = d1 < 0 || d2 < 0 || d3 < 0;
            bool positive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(negative && positive))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The sign tells on which side of u the vector v lies; zero means they are parallel.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
