/*
 * Checks the JSON schema that SchemaGenerator writes for template files, from two sides. One test
 * builds a registry of the engine's defaults plus the game assembly, generates the schema with the
 * data folder's layers and compares the text with the committed file, which it can first rewrite
 * on request. The other generates from the fixture registry and layers, parses the result and
 * looks up single definitions, so it does not depend on the game's components. The generator has
 * to be deterministic for the first test, as the comparison is character by character.
 */
using System.Reflection;
using System.Text.Json;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Resources;

public sealed class SchemaTests
{
    private const string SchemaFile = "data/schema/template.schema.json";
    /// <summary>
    /// Only the exact value "1" turns on rewriting; with the variable unset or set to anything
    /// else, the test just reads the committed file.
    /// </summary>
    private const string UpdateVariable = "INKSHIELD_UPDATE_SCHEMA";

    [Fact]
    public void The_committed_schema_matches_the_registered_components_and_layers()
    {
        string repo = Repository.Root;
        string data = Path.Combine(repo, "data");
        ComponentRegistry registry = ComponentRegistry.CreateDefault();
        // The assembly is loaded by name and its components join the defaults before generating;
        // if this came after Generate, the game's components would be absent from the compared
        // text.
        registry.RegisterAssembly(Assembly.Load("Inkshield.Game"));
        string generated = SchemaGenerator.Generate(registry, LayerTable.LoadOrDefault(data));

        string path = Path.Combine(repo, SchemaFile);
        // Writing comes before reading, so a refreshing run compares the file it has just written.
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, generated);
        }

        // A missing file counts as empty text, so it fails with the message below and not with an
        // exception. Line endings are normalised on this side alone: a checkout with \r\n still
        // matches, but the generator itself must emit \n.
        string committed = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        Assert.True(committed == generated, $"{SchemaFile} is stale: the registered components or data/layers.json changed; run with {UpdateVariable}=1 to refresh it.");
    }

    [Fact]
    public void The_schema_describes_each_component_its_members_and_the_layer_names()
    {
        ComponentRegistry registry = ResourceFixtures.Registry();
        using JsonDocument schema = JsonDocument.Parse(SchemaGenerator.Generate(registry, ResourceFixtures.Layers));
        JsonElement root = schema.RootElement;
        JsonElement defs = root.GetProperty("$defs");

        Assert.Equal("https://json-schema.org/draft/2020-12/schema", root.GetProperty("$schema").GetString());
        Assert.Equal(["Default", "Water", "Player", "Hazard"], Strings(defs.GetProperty("layer").GetProperty("enum")));
        // The sequences are compared in order, so the schema must list the component names just as
        // the registry does.
        Assert.Equal(registry.Names, Strings(defs.GetProperty("component").GetProperty("properties").GetProperty("type").GetProperty("enum")));

        JsonElement probe = defs.GetProperty("component.ValueProbe");
        JsonElement members = probe.GetProperty("properties");
        Assert.False(probe.GetProperty("additionalProperties").GetBoolean());
        // Raw text keeps the quotes, which tells the name "Static" from the number 2; the Strings
        // helper would throw on the numbers in this list.
        Assert.Equal(["\"Dynamic\"", "\"Kinematic\"", "\"Static\"", "0", "1", "2"], members.GetProperty("kind").GetProperty("enum").EnumerateArray().Select(e => e.GetRawText()));
        Assert.Equal("integer", members.GetProperty("count").GetProperty("type").GetString());
        Assert.Equal("#/$defs/colour", members.GetProperty("tint").GetProperty("$ref").GetString());
        Assert.Equal("#/$defs/vector2", members.GetProperty("path").GetProperty("items").GetProperty("$ref").GetString());
        Assert.Equal("#/$defs/methodCall", members.GetProperty("calls").GetProperty("items").GetProperty("$ref").GetString());
        Assert.Equal("#/$defs/resourcePath", members.GetProperty("spawn").GetProperty("$ref").GetString());
        Assert.Contains("Rigidbody2D", members.GetProperty("body").GetProperty("description").GetString(), StringComparison.Ordinal);
        Assert.True(members.TryGetProperty("Radius", out _));
        Assert.True(members.TryGetProperty("enabled", out _));

        // Only what a file can set: no private setter, no dictionary.
        Assert.False(members.TryGetProperty("SeenInAwake", out _));
        Assert.False(members.TryGetProperty("lookup", out _));

        // A placed template takes settings for its components and, by name, its children's.
        JsonElement instance = defs.GetProperty("templateInstance").GetProperty("properties");
        Assert.Equal("#/$defs/component", instance.GetProperty("components").GetProperty("items").GetProperty("$ref").GetString());
        Assert.Equal("#/$defs/instanceChild", instance.GetProperty("children").GetProperty("items").GetProperty("$ref").GetString());
        JsonElement child = defs.GetProperty("instanceChild");
        Assert.Equal(["name"], Strings(child.GetProperty("required")));
        // EnumerateObject yields properties in document order, so this pins their order as well as
        // the exact set.
        Assert.Equal(["name", "components", "children"], child.GetProperty("properties").EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Fits arrays of strings only: GetString throws on a number or an object.
    /// </summary>
    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();
}
