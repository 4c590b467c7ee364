/*
 * Writes single values through JsonValueWriter and compares the resulting JSON text under two
 * styles. The exact style keeps every digit and takes only flat values; the rounded one cuts
 * fractions to four decimals and also writes nested maps, lists and other values. Each test goes
 * through the Write helper, which returns the text or lets the writer's exception out.
 */
using System.Text;
using System.Text.Json;
using Inkshield.Engine.Json;

namespace Inkshield.Tests.Json;

public class JsonValueWriterTests
{
    private static readonly JsonValueStyle s_exact = new(Digits: null, Nested: false);
    private static readonly JsonValueStyle s_rounded = new(Digits: 4, Nested: true);

    /// <summary>
    /// 0.1f must come out as 0.1, not as the longer digits it shows once widened to double. JSON
    /// has no number for NaN or the infinities, so they are written as strings. A map of strings to
    /// strings counts as flat and passes in both styles.
    /// </summary>
    public static TheoryData<object?, string, string> Values => new()
    {
        { null, "null", "null" },
        { "a\nb", "\"a\\nb\"", "\"a\\nb\"" },
        { true, "true", "true" },
        { 7, "7", "7" },
        { 1L << 40, "1099511627776", "1099511627776" },
        { 0.1f, "0.1", "0.1" },
        { 1.234567f, "1.234567", "1.2346" },
        { 2.0 / 3.0, "0.6666666666666666", "0.6667" },
        { double.NaN, "\"NaN\"", "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"", "\"Infinity\"" },
        { double.NegativeInfinity, "\"-Infinity\"", "\"-Infinity\"" },
        { new Dictionary<string, string> { ["k"] = "v" }, "{\"k\":\"v\"}", "{\"k\":\"v\"}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Flat_values_read_back_the_same_in_both_styles_but_for_rounding(object? value, string exact, string rounded)
    {
        Assert.Equal(exact, Write(value, s_exact));
        Assert.Equal(rounded, Write(value, s_rounded));
    }

    [Fact]
    public void A_nested_style_writes_maps_lists_and_other_values_as_text()
    {
        var value = new Dictionary<string, object?>
        {
            ["list"] = new object?[] { 1, 0.123456, null },
            ["map"] = new Dictionary<string, object?> { ["x"] = false },
            ["other"] = DayOfWeek.Monday,
        };

        Assert.Equal(
            "{\"list\":[1,0.1235,null],\"map\":{\"x\":false},\"other\":\"Monday\"}",
            Write(value, s_rounded));
    }

    /// <summary>
    /// The enum value is accepted by the nested style above, so the refusal here comes from the
    /// style and not from the value alone.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday)]
    [InlineData(new[] { 1, 2 })]
    public void A_flat_style_refuses_what_its_readers_cannot_take_and_names_the_key(object value)
    {
        var e = Assert.Throws<ArgumentException>(() => Write(value, s_exact, key: "Level"));

        Assert.Contains("\"Level\"", e.Message);
    }

    /// <summary>
    /// The key is not part of the returned text; it matters only when a value is refused and the
    /// message has to name it.
    /// </summary>
    private static string Write(object? value, JsonValueStyle style, string key = "k")
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that would miss the text.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            JsonValueWriter.Write(json, key, value, style);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
