/*
 * Gives JSON texts to LayerTable.Parse and checks the whole error message for each faulty one,
 * then how indices, names and ignored pairs come out of a good one.
 */
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Physics;

public class LayerFileTests
{
    /// <summary>
    /// Each message holds the source's name, the path of the faulty value and what was expected
    /// there. Places count from zero, and a repeated name is reported where it comes again: the
    /// second "Line" is $.layers[2].
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "[]", "layers.json: $: expected an object with an array \"layers\" of layer names" },
        { """{"ignoreCollisions": []}""", "layers.json: $: expected an object with an array \"layers\" of layer names" },
        { """{"layers": "Default"}""", "layers.json: $.layers: expected an array of layer names" },
        { """{"layers": ["Default", 3]}""", "layers.json: $.layers[1]: expected a layer name or null" },
        { """{"layers": ["Default", "Line", "Line"]}""", "layers.json: $.layers[2]: expected each layer name once; \"Line\" appears twice" },
        { """{"layers": ["Default"], "ignoreCollisions": {"Default": "Default"}}""", "layers.json: $.ignoreCollisions: expected an array of pairs of layer names" },
        { """{"layers": ["Default"], "ignoreCollisions": [["Default"]]}""", "layers.json: $.ignoreCollisions[0]: expected a pair of layer names" },
        { """{"layers": ["Default"], "ignoreCollisions": [["Default", 0]]}""", "layers.json: $.ignoreCollisions[0][1]: expected the name of a layer listed in $.layers" },
        { """{"layers": ["Default"], "ignoreCollisions": [["Ground", "Default"]]}""", "layers.json: $.ignoreCollisions[0][0]: expected the name of a layer listed in $.layers" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_layer_file_names_the_place_and_what_was_expected(string json, string message)
    {
        // The second argument only names the source in messages; the JSON is the first.
        var e = Assert.Throws<TemplateException>(() => LayerTable.Parse(json, "layers.json"));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Null_and_empty_names_leave_gaps_that_keep_the_later_indices()
    {
        // A layer's index is its place in the array, so "Line" is 3. Closing the gaps would make
        // it 1 and shift layers that are referred to by number.
        LayerTable table = LayerTable.Parse("""{"layers": ["Default", null, "", "Line"], "ignoreCollisions": [["Line", "Default"]]}""", "layers.json");

        Assert.Equal(3, table.IndexOf("Line"));
        Assert.Null(table.NameOf(1));
        Assert.Null(table.NameOf(2));
        // Listed as Line and Default but asked the other way round: the order within a pair does
        // not matter.
        Assert.False(table.Collides(0, 3));
        Assert.True(table.Collides(0, 0));
    }
}
