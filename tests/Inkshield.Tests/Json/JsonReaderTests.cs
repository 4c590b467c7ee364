/*
 * Checks how JSON text is opened and how single values are read from it, with the exact messages
 * given when either fails. Open turns bytes or text into a document; the checks then take an
 * element, its path and often a phrase for what was expected, and throw a TemplateException built
 * from these. One reader serves a whole test, and good values pass through the same checks as bad
 * ones.
 */
using System.Text;
using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Json;

public class JsonReaderTests
{
    /// <summary>
    /// The name only labels messages: the tests hand the content to Open themselves.
    /// </summary>
    private readonly JsonReader _reader = new("Levels/LevelX.json");

    [Fact]
    public void A_bom_comments_and_trailing_commas_are_allowed_in_bytes_and_in_text()
    {
        const string Text = "{ // note\n \"a\": [1, 2,], }";
        // The byte order mark is three bytes in UTF-8 but the single character U+FEFF in the
        // string below, so each overload of Open has its own form to skip.
        byte[] utf8 = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Text)];

        using JsonDocument fromBytes = _reader.Open(utf8);
        using JsonDocument fromText = _reader.Open("\uFEFF" + Text);

        // The comma after the 2 must not count as a third, empty item.
        Assert.Equal(2, fromBytes.RootElement.GetProperty("a").GetArrayLength());
        Assert.Equal(2, fromText.RootElement.GetProperty("a").GetArrayLength());
    }

    [Fact]
    public void Text_that_is_not_json_is_placed_by_line_and_position_on_one_line()
    {
        // The block comment is never closed, so parsing fails; the message must stay on one line
        // though the input spans several.
        var e = Assert.Throws<TemplateException>(() => _reader.Open("{\n  \"a\": /* open\n"));

        Assert.StartsWith("Levels/LevelX.json: line ", e.Message, StringComparison.Ordinal);
        Assert.Contains("expected valid JSON; ", e.Message, StringComparison.Ordinal);
        Assert.Equal(2, e.Line);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The caller passes the path and the check extends it to the culprit: $ becomes $.a for a
    /// repeated key, $['b c'] for a key with a space, and $.p[1] for a bad second item, while a
    /// pair of the wrong length is reported at $.p itself. 1e39 is valid JSON but lies beyond the
    /// largest float, about 3.4e38, so Number refuses it.
    /// </summary>
    public static TheoryData<string, Action<JsonReader, JsonElement>, string> Faults => new()
    {
        { """{"a": 1, "a": 2}""", (r, e) => r.CheckKeysUnique(e, "$"), "Levels/LevelX.json: $.a: expected each key once; 'a' is given twice" },
        { """{"a": 1, "b c": 2}""", (r, e) => r.CheckKeys(e, "$", "a"), "Levels/LevelX.json: $['b c']: expected one of the keys a; 'b c' is not one" },
        { """{"a": "1"}""", (r, e) => r.Number(e.GetProperty("a"), "$.a", "a number of seconds"), "Levels/LevelX.json: $.a: expected a number of seconds" },
        { """{"a": 1e39}""", (r, e) => r.Number(e.GetProperty("a"), "$.a", "a number"), "Levels/LevelX.json: $.a: expected a number" },
        { """{"p": [1]}""", (r, e) => r.Pair(e.GetProperty("p"), "$.p", "a point [x, y]"), "Levels/LevelX.json: $.p: expected a point [x, y]" },
        { """{"p": [1, null]}""", (r, e) => r.Pair(e.GetProperty("p"), "$.p", "a point [x, y]"), "Levels/LevelX.json: $.p[1]: expected a number" },
        { """{"f": 1}""", (r, e) => r.Flag(e.GetProperty("f"), "$.f"), "Levels/LevelX.json: $.f: expected true or false" },
        { """{"s": ""}""", (r, e) => r.NonEmptyString(e.GetProperty("s"), "$.s", "a name"), "Levels/LevelX.json: $.s: expected a name" },
        { """[]""", (r, e) => r.ExpectKind(e, JsonValueKind.Object, "$", "an object"), "Levels/LevelX.json: $: expected an object" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_check_names_the_file_the_path_and_what_was_expected(string json, Action<JsonReader, JsonElement> check, string message)
    {
        using JsonDocument doc = _reader.Open(json);

        var e = Assert.Throws<TemplateException>(() => check(_reader, doc.RootElement));

        // The whole message is compared, so any change of wording in the reader must be made in
        // the rows too.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Good_values_read_back()
    {
        using JsonDocument doc = _reader.Open("""{"n": 2.5, "p": [1, -2], "f": true, "s": "x"}""");
        JsonElement root = doc.RootElement;

        // Passes only because all four keys are listed; a key left out of the list would throw.
        _reader.CheckKeys(root, "$", "n", "p", "f", "s");
        Assert.Equal(2.5f, _reader.Number(root.GetProperty("n"), "$.n", "a number"));
        Assert.Equal(new System.Numerics.Vector2(1, -2), _reader.Pair(root.GetProperty("p"), "$.p", "a pair"));
        Assert.True(_reader.Flag(root.GetProperty("f"), "$.f"));
        Assert.Equal("x", _reader.NonEmptyString(root.GetProperty("s"), "$.s", "a name"));
    }
}
