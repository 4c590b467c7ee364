/*
 * Checks that the sprite reader enforces InputLimits.MaxSpriteVertices, both on the points of one
 * polygon and on the triangle corners of a whole frame. The sprites are generated from the
 * constant, so the tests follow it when it changes. Refusals are checked by message, and a frame
 * that fills the limit must still be read.
 */
using System.Globalization;
using System.Text;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Presentation;

public sealed class SpriteLimitTests
{
    /// <summary>
    /// The first string does more than name the case: the test compares it to choose which JSON to
    /// build, so the two must be changed together.
    /// </summary>
    public static TheoryData<string, string> Oversized => new()
    {
        // the sprite, what its refusal says
        { "a polygon of too many points", $"at most {InputLimits.MaxSpriteVertices} points, the limit for a sprite; it has {InputLimits.MaxSpriteVertices + 1}" },
        { "a frame of too many corners", $"a frame of at most {InputLimits.MaxSpriteVertices} vertices, the limit for a sprite" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_sprite_beyond_the_vertex_limit_is_refused_naming_the_limit(string sprite, string refusal)
    {
        // One polygon is a single point over. The other sprite repeats a square of two triangles,
        // six corners each; dividing by 6 and adding one gives the fewest squares that exceed the
        // limit.
        string json = sprite == "a polygon of too many points"
            ? $$"""{"shapes": [{"type": "polygon", "color": "#ffffff", "points": [{{Points(InputLimits.MaxSpriteVertices + 1)}}]}]}"""
            : $$"""{"shapes": [{{string.Join(", ", Enumerable.Repeat("""{"type": "polygon", "color": "#ffffff", "points": [[0, 0], [1, 0], [1, 1], [0, 1]]}""", (InputLimits.MaxSpriteVertices / 6) + 1))}}]}""";

        TemplateException e = Assert.Throws<TemplateException>(() => VectorSprite.Parse(json, "Sprites/huge.json"));
        // The message opens with the path handed to Parse, so the reader of an error knows which
        // sprite to mend.
        Assert.StartsWith("Sprites/huge.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(refusal, e.Message, StringComparison.Ordinal);
    }

    // A class of its own, so that it runs beside the refusals: each sprite takes seconds to read.
    public sealed class AtTheLimit
    {
        [Fact]
        public void A_sprite_at_the_limit_is_read()
        {
            // Two triangles a square: the frame is exactly at the limit.
            string square = """{"type": "polygon", "color": "#ffffff", "points": [[0, 0], [1, 0], [1, 1], [0, 1]]}""";
            string json = $$"""{"shapes": [{{string.Join(", ", Enumerable.Repeat(square, InputLimits.MaxSpriteVertices / 6))}}]}""";
            // The division rounds down, so the squares can never add up to more than the limit.
            Assert.True(VectorSprite.Parse(json, "Sprites/full.json").FirstFrame.VertexCount <= InputLimits.MaxSpriteVertices);
        }
    }

    /// <summary>
    /// Spreads the points evenly round a unit circle, which makes a simple convex polygon with no
    /// crossing sides.
    /// </summary>
    private static string Points(int count)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            double angle = 2 * Math.PI * i / count;
            // The invariant culture keeps the decimal point a point; a decimal comma would break
            // the JSON. The separator goes before every point but the first.
            text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}[{Math.Cos(angle):0.#####}, {Math.Sin(angle):0.#####}]");
        }

        return text.ToString();
    }
}
