/*
 * Tests the boundary between type names in data files and the .NET types they may create, using
 * the registry from GameRegistry.Create. One test writes a template with a refused type value into
 * a temporary folder and loads it through a ResourceStore; the other walks the registered names
 * and checks the type behind each.
 */
using System.Reflection;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Resources;

/// <summary>
/// With the registry the game ships, a data file can name the engine's built-ins and the game's
/// loadable components by their exact short name, and nothing else: no .NET type by any spelling,
/// no engine class that is not a loadable component.
/// </summary>
public sealed class ComponentNameTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new();
    private readonly ComponentRegistry _registry = GameRegistry.Create();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> RefusedTypes => new()
    {
        "\"System.Diagnostics.Process\"",
        "\"System.Diagnostics.Process, System.Diagnostics.Process\"",
        "\"Inkshield.Game.Player\"",
        "\"Inkshield.Game.Player, Inkshield.Game\"",
        "\"Inkshield.Engine.Physics.Rigidbody2D\"",
        "\"player\"",
        "\" Player\"",
        "\"Player \"",
        "\"Player\\u0000\"",
        "\"Player[]\"",
        "\"List`1\"",
        "\"Component\"",
        "\"GameObject\"",
        "\"Transform\"",
        "\"Scene\"",
        "\"\"",
        "null",
        "3",
        "[\"Player\"]",
        "{\"name\": \"Player\"}",
    };

    [Theory]
    [MemberData(nameof(RefusedTypes))]
    public void A_type_name_that_is_not_a_registered_short_name_stops_the_load_at_its_path(string typeJson)
    {
        // With $$ only double braces interpolate, so the single ones stay as JSON. The file name
        // must match the name passed to LoadTemplate.
        File.WriteAllText(_dir.File("Thing.json"), $$"""{"objects": [{"name": "Thing", "components": [{"type": {{typeJson}}}]}]}""");
        var store = new ResourceStore(_dir.Path, _registry, LayerTable.Default);

        TemplateException refusal = Assert.Throws<TemplateException>(() => store.LoadTemplate("Thing"));

        // The message has to carry the JSON path of the bad value, so that an unrelated load
        // failure does not pass the test.
        Assert.Contains("$.objects[0].components[0].type", refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_name_the_game_registers_is_a_loadable_component_of_the_engine_or_the_game()
    {
        var ours = new[] { typeof(Component).Assembly, typeof(Inkshield.Game.GameController).Assembly };

        // Without this, an empty registry would pass the loop below unchecked.
        Assert.NotEmpty(_registry.Names);
        foreach (string name in _registry.Names)
        {
            Type type = _registry.Find(name)!;
            Assert.Equal(name, type.Name);
            Assert.Contains(type.Assembly, ours);
            // IsSubclassOf is false for Component itself, so the base class cannot be registered
            // either.
            Assert.True(type.IsSubclassOf(typeof(Component)) && !type.IsAbstract, name);
            Assert.NotNull(type.GetCustomAttribute<LoadableAttribute>());
        }
    }
}
