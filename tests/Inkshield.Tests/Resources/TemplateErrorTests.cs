/*
 * Checks how loading reports a faulty template file, and what the store keeps afterwards. A table
 * of fixtures drives one theory: each row is loaded through the store, and the resulting
 * TemplateException must give the file, the place in it and what was expected there. Two further
 * tests write their own files into a temporary folder, since one needs a chain whose length
 * follows from the nesting limit and the other changes a file between two loads. Both give their
 * store the same fixture registry and layers as the table's store, and delete the folder whatever
 * the outcome.
 */
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Resources;

public sealed class TemplateErrorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory row, so a row starts with an empty
    /// store and cannot pass or fail because of what another row loaded.
    /// </summary>
    private readonly ResourceStore _store = ResourceFixtures.Store();

    /// <summary>
    /// File and location must match exactly, while the last string is only a fragment to be found
    /// in Expected. The file differs from the fixture when the fault lies in a template reached
    /// from it: loading Cycles/A goes on to Cycles/B, whose child names A again, so the error
    /// belongs to B's file. The fragments contain names from ValueProbe, CallTarget and the fixture
    /// layers, so renaming a member or layer there means changing rows here.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        // fixture, file named by the error, JSON path, part of what was expected
        { "Bad/UnknownObjectKey", "Bad/UnknownObjectKey.json", "$.objects[0].colour", "'colour' is not one" },
        { "Bad/UnknownMember", "Bad/UnknownMember.json", "$.objects[0].components[0].speeed", "a member of ValueProbe (enabled, Radius, anchor," },
        { "Bad/UnsettableMember", "Bad/UnsettableMember.json", "$.objects[0].components[0].lookup", "which no file value gives" },
        { "Bad/DuplicateKey", "Bad/DuplicateKey.json", "$.objects[0].name", "'name' is given twice" },
        { "Bad/FractionalInt", "Bad/FractionalInt.json", "$.objects[0].components[0].count", "an integer from -2147483648 to 2147483647" },
        { "Bad/StringForNumber", "Bad/StringForNumber.json", "$.objects[0].components[0].speed", "a number" },
        { "Bad/ShortVector", "Bad/ShortVector.json", "$.objects[0].position", "[x, y] of 2 numbers" },
        { "Bad/BadEnum", "Bad/BadEnum.json", "$.objects[0].components[0].kind", "one of Dynamic, Kinematic, Static" },
        { "Bad/UndefinedEnumNumber", "Bad/UndefinedEnumNumber.json", "$.objects[0].components[0].kind", "one of Dynamic, Kinematic, Static" },
        { "Bad/BadColour", "Bad/BadColour.json", "$.objects[0].components[0].tint", "a colour \"#rrggbb\" or \"#rrggbbaa\"" },
        { "Bad/GradientTime", "Bad/GradientTime.json", "$.objects[0].components[0].fade.keys[0][1]", "a time from 0 to 1" },
        { "Bad/UnknownLayer", "Bad/UnknownLayer.json", "$.objects[0].layer", "one of the layers Default, Water, Player, Hazard; no layer is named 'Lava'" },
        { "Bad/UnknownMaskLayer", "Bad/UnknownMaskLayer.json", "$.objects[0].components[0].mask[1]", "no layer is named 'Lava'" },
        { "Bad/DanglingId", "Bad/DanglingId.json", "$.objects[0].components[0].other", "\"#id\" of an object in this file; no object has id 'cup'" },
        { "Bad/NotAnId", "Bad/NotAnId.json", "$.objects[0].components[0].other", "\"#id\" of an object in this file" },
        { "Bad/MissingComponent", "Bad/MissingComponent.json", "$.objects[1].components[0].body", "\"#id\" of an object with a Rigidbody2D; 'plain' has no Rigidbody2D" },
        { "Bad/IntoInstance", "Bad/IntoInstance.json", "$.objects[1].components[0].other", "no object has id 'rim'" },
        { "Bad/DuplicateId", "Bad/DuplicateId.json", "$.objects[1].children[0].id", "'a' is already the id of $.objects[0]" },
        { "Bad/MissingTemplateField", "Bad/MissingTemplateField.json", "$.objects[0].components[0].spawn", "there is no Prefabs/Nope.json in the data folder" },
        { "Bad/MissingNestedTemplate", "Bad/MissingNestedTemplate.json", "$.objects[0].template", "there is no Prefabs/Nope.json in the data folder" },
        { "Bad/EscapingPath", "Bad/EscapingPath.json", "$.objects[0].components[0].spawn", "'Prefabs/../../outside' contains '..'" },
        { "Bad/RootedPath", "Bad/RootedPath.json", "$.objects[0].template", "'/etc/passwd' is rooted" },
        { "Bad/BackslashPath", "Bad/BackslashPath.json", "$.objects[0].components[0].spawn", "contains a backslash" },
        { "Bad/MultiRootTemplate", "Bad/MultiRootTemplate.json", "$.objects[0].components[0].spawn", "a template with one top-level object; Prefabs/Pair has 2" },
        { "Bad/UnknownInstanceKey", "Bad/UnknownInstanceKey.json", "$.objects[0].size", "only id, name, tag, layer, active, position, rotation, scale, components, children beside \"template\"; 'size' is not one" },

        // Settings on a placed template reach only what the template has, and read as any component does.
        { "Bad/SettingNotAnArray", "Bad/SettingNotAnArray.json", "$.objects[0].components", "an array of component settings" },
        { "Bad/SettingUnknownType", "Bad/SettingUnknownType.json", "$.objects[0].components[0].type", "unknown component type 'Nope'" },
        { "Bad/SettingTypeNotThere", "Bad/SettingTypeNotThere.json", "$.objects[0].components[0].type", "a component that the root of Prefabs/Cup has (Rigidbody2D); it has no ValueProbe" },
        { "Bad/SettingSecondOfType", "Bad/SettingSecondOfType.json", "$.objects[0].components[1].type", "one entry per Rigidbody2D that the root of Prefabs/Cup has; it has 1, and this is entry 2" },
        { "Bad/SettingUnknownChild", "Bad/SettingUnknownChild.json", "$.objects[0].children[0].name", "the name of a child of the root of Prefabs/Cup (Rim); it has no child 'Handle'" },
        { "Bad/SettingChildWithoutName", "Bad/SettingChildWithoutName.json", "$.objects[0].children[0]", "a \"name\" naming a child of the root of Prefabs/Cup" },
        { "Bad/SettingChildKey", "Bad/SettingChildKey.json", "$.objects[0].children[0].position", "only name, components, children in a child's settings; 'position' is not one" },
        { "Bad/SettingUnknownMember", "Bad/SettingUnknownMember.json", "$.objects[0].children[0].components[0].speeed", "a member of ValueProbe (enabled, Radius, anchor," },
        { "Bad/SettingBadValue", "Bad/SettingBadValue.json", "$.objects[0].children[0].components[0].count", "an integer from -2147483648 to 2147483647" },
        { "Bad/SettingIdOfTemplate", "Bad/SettingIdOfTemplate.json", "$.objects[0].children[0].components[0].other", "no object has id 'rim'" },
        { "Bad/SettingThroughAlias", "Bad/SettingThroughAlias.json", "$.objects[0].children[0].children[0].name", "the name of a child of Rim in Levels/CupAlias (none); it has no child 'Deeper'" },
        { "Bad/CallWithParameters", "Bad/CallWithParameters.json", "$.objects[0].components[1].onFire.method", "a public parameterless void method of CallTarget; Aim takes parameters" },
        { "Bad/CallToMissingComponent", "Bad/CallToMissingComponent.json", "$.objects[0].components[0].onFire.target", "'t' has no CallTarget" },
        { "Bad/NetType", "Bad/NetType.json", "$.objects[0].components[0].type", "unknown component type 'System.IO.File'; registered types are " },
        { "Bad/UnmarkedType", "Bad/UnmarkedType.json", "$.objects[0].components[0].type", "unknown component type 'UnmarkedProbe'" },
        { "Cycles/A", "Cycles/B.json", "$.objects[0].children[0].template", "a template that does not contain itself; Cycles/A → Cycles/B → Cycles/A" },

        // A template that a member names is checked with the file naming it, and its own error is reported.
        { "Bad/BrokenFieldTemplate", "Bad/Malformed.json", "line 3, position 21", "valid JSON; " },
        { "Bad/Malformed", "Bad/Malformed.json", "line 3, position 21", "valid JSON; " },
    };

    /// <summary>
    /// Loads one fixture and compares the exception's separate properties, then its whole message,
    /// which must be built from those same parts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_fault_names_the_file_the_place_and_what_was_expected(string fixture, string file, string location, string expected)
    {
        TemplateException e = Assert.Throws<TemplateException>(() => _store.LoadTemplate(fixture));

        Assert.Equal(file, e.File);
        Assert.Contains(expected, e.Expected, StringComparison.Ordinal);
        Assert.Equal($"{file}: {location}: expected {e.Expected}", e.Message);
        // A line number is given when the text could not be parsed as JSON. The row's location is
        // then no JSON path, so JsonPath is compared only when Line is null.
        if (e.Line is null)
        {
            Assert.Equal(location, e.JsonPath);
        }
    }

    /// <summary>
    /// Tries both sides of the boundary: a chain with exactly MaxTemplateNesting links loads, and
    /// one link more is refused. Both rows follow the constant, so changing the limit needs no edit
    /// here.
    /// </summary>
    [Theory]
    [InlineData(InputLimits.MaxTemplateNesting, true)]
    [InlineData(InputLimits.MaxTemplateNesting + 1, false)]
    public void Templates_nest_up_to_the_limit_and_no_deeper(int depth, bool loads)
    {
        // Each link holds the next as an instance: the chain is as deep as it is long.
        string root = Directory.CreateTempSubdirectory("inkshield-chain-").FullName;
        // The finally block removes the folder on the early return and on a failed assertion
        // alike.
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Chain"));
            // The bound is inclusive, so depth links need depth + 1 files: for depth 2, P0 holds
            // P1, P1 holds P2, and P2 ends the chain.
            for (int i = 0; i <= depth; i++)
            {
                // The leading comma belongs to the fragment, so the last file, which gets an empty
                // one, stays valid JSON. With two dollar signs only double braces interpolate and
                // single ones are literal: for i = 0 the fragment is , "children": [{ "template":
                // "Chain/P1" }].
                string child = i < depth ? $$""", "children": [{ "template": "Chain/P{{i + 1}}" }]""" : "";
                File.WriteAllText(Path.Combine(root, "Chain", $"P{i}.json"), $$"""{ "objects": [{ "name": "P{{i}}"{{child}} }] }""");
            }

            var store = new ResourceStore(root, ResourceFixtures.Registry(), ResourceFixtures.Layers);
            if (loads)
            {
                // Loading P0 alone has to read the whole chain, as the refusal in the other row
                // depends on its last file; the count covers only P0's own top-level object.
                Assert.Equal(1, store.LoadTemplate("Chain/P0").RootCount);
                return;
            }

            TemplateException e = Assert.Throws<TemplateException>(() => store.LoadTemplate("Chain/P0"));
            // In this row depth is the limit plus one, so the template named is the last of the
            // chain, the first to lie beyond the limit.
            Assert.Equal($"templates nested at most {InputLimits.MaxTemplateNesting} deep, the limit; Chain/P{depth} would be one deeper", e.Expected);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Uses one store throughout: a load that fails, a corrected file, then loads that must succeed
    /// and be cached. A new store for the second load would prove nothing about what the first one
    /// left behind.
    /// </summary>
    [Fact]
    public void A_failed_load_caches_nothing_so_a_corrected_file_loads()
    {
        string root = Directory.CreateTempSubdirectory("inkshield-store-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
            string level = Path.Combine(root, "Level.json");
            string bee = Path.Combine(root, "Prefabs", "Bee.json");
            // The level is sound in itself and reaches Bee through the spawn member, not as a
            // child, so its load can fail only because the named template is checked along with
            // it.
            File.WriteAllText(level, """{ "objects": [{ "components": [{ "type": "ValueProbe", "spawn": "Prefabs/Bee" }] }] }""");
            // "Nowhere" is not among the fixture layers, which makes Bee the faulty file.
            File.WriteAllText(bee, """{ "objects": [{ "name": "Bee", "layer": "Nowhere" }] }""");
            var store = new ResourceStore(root, ResourceFixtures.Registry(), ResourceFixtures.Layers);

            // The error is reported against Bee although Level was asked for. Had either been kept
            // in the cache at this point, the next load could return a half-built Level or miss
            // the corrected text.
            Assert.Equal("Prefabs/Bee.json", Assert.Throws<TemplateException>(() => store.LoadTemplate("Level")).File);

            File.WriteAllText(bee, """{ "objects": [{ "name": "Bee" }] }""");
            Template loaded = store.LoadTemplate("Level");
            // A successful load, by contrast, is cached: the second call returns the very same
            // object.
            Assert.Same(loaded, store.LoadTemplate("Level"));
            using var world = new TestWorld(ResourceFixtures.Layers);
            // The spawned component's member must hold the store's own cached Bee, not a separate
            // copy, so code that compares or pools by template sees a single one.
            Assert.Same(store.LoadTemplate("Prefabs/Bee"), loaded.Instantiate(world.Scene).GetComponent<ValueProbe>()!.spawn);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
