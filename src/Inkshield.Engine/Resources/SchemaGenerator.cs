using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkshield.Engine.Physics;

namespace Inkshield.Engine.Resources;

/// <summary>
/// Writes a JSON Schema (draft 2020-12) of template and scene files for the registered components
/// and the layer table, so an editor can check and complete level files as they are written. The
/// output is deterministic: the same registry and layers give the same text, byte for byte.
/// </summary>
public static class SchemaGenerator
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>
    /// Keeps component definitions apart from the fixed ones: a component named "layer" becomes
    /// "component.layer" and cannot overwrite the "layer" definition. Generate and
    /// ComponentDispatch must both apply it, or the references point nowhere.
    /// </summary>
    private const string ComponentPrefix = "component.";

    public static string Generate(ComponentRegistry registry, LayerTable layers)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(layers);

        var defs = new JsonObject
        {
            ["object"] = ObjectSchema(),
            ["plainObject"] = PlainObjectSchema(),
            ["templateInstance"] = TemplateInstanceSchema(),
            ["instanceChild"] = InstanceChildSchema(),
            ["vector2"] = NumberTuple(2, "[x, y]"),
            ["vector3"] = NumberTuple(3, "[x, y, z]"),
            ["colour"] = new JsonObject
            {
                ["description"] = "\"#rrggbb\" or \"#rrggbbaa\"",
                ["type"] = "string",
                ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$",
            },
            ["layer"] = new JsonObject { ["enum"] = Strings(layers.Names) },
            ["layerMask"] = new JsonObject { ["type"] = "array", ["items"] = Ref("layer") },
            ["gradient"] = GradientSchema(),
            ["reference"] = new JsonObject
            {
                ["description"] = "\"#id\" of an object in this file",
                ["type"] = "string",
                ["pattern"] = "^#.+$",
            },
            ["resourcePath"] = new JsonObject
            {
                ["description"] = "a path relative to the data folder, without extension, such as \"Prefabs/Bee\"",
                ["type"] = "string",
                ["pattern"] = "^[^/\\\\:]+(/[^/\\\\:]+)*$",
            },
            ["methodCall"] = MethodCallSchema(registry),
            ["component"] = ComponentDispatch(registry),
        };

        foreach (ComponentDescriptor descriptor in registry.Descriptors)
        {
            defs[ComponentPrefix + descriptor.Name] = ComponentSchema(descriptor);
        }

        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "Inkshield template or scene file",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            ["required"] = Strings(["objects"]),
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };

        var options = new JsonSerializerOptions
        {
            WriteIndented = true,
            IndentSize = 2,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        return schema.ToJsonString(options) + "\n";
    }

    /// <summary>
    /// The presence of "template" alone picks the definition, so errors come from one of them:
    /// {"template": "Prefabs/Bee", "children": []} goes to templateInstance, fails on "children"
    /// and is not tried as a plain object.
    /// </summary>
    private static JsonObject ObjectSchema() => new()
    {
        ["type"] = "object",
        ["if"] = new JsonObject { ["required"] = Strings(["template"]) },
        ["then"] = Ref("templateInstance"),
        ["else"] = Ref("plainObject"),
    };

    /// <summary>
    /// Returns a new object for each caller, because callers add their own keys to it and then give
    /// it a parent.
    /// </summary>
    private static JsonObject LookProperties() => new()
    {
        ["id"] = new JsonObject { ["description"] = "unique in the file; the target of \"#id\" references", ["type"] = "string", ["minLength"] = 1 },
        ["name"] = new JsonObject { ["type"] = "string" },
        ["tag"] = new JsonObject { ["type"] = "string", ["default"] = "Untagged" },
        ["layer"] = Ref("layer"),
        ["active"] = new JsonObject { ["type"] = "boolean", ["default"] = true },
        ["position"] = Ref("vector2"),
        ["rotation"] = new JsonObject { ["description"] = "degrees, counter-clockwise", ["type"] = "number" },
        ["scale"] = Ref("vector2"),
    };

    /// <summary>
    /// The look keys are copied in instead of referenced, because "additionalProperties": false
    /// sees just the "properties" beside it and would reject keys defined through a "$ref".
    /// </summary>
    private static JsonObject PlainObjectSchema()
    {
        JsonObject properties = LookProperties();
        properties["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
        properties["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") };
        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = properties,
            ["additionalProperties"] = false,
        };
    }

    private static JsonObject TemplateInstanceSchema()
    {
        JsonObject properties = LookProperties();
        properties["template"] = Ref("resourcePath");
        properties["components"] = InstanceComponents();
        properties["children"] = InstanceChildren();
        return new JsonObject
        {
            ["description"] = "an instance of another template; the keys given here override its root's",
            ["type"] = "object",
            ["properties"] = properties,
            ["required"] = Strings(["template"]),
            ["additionalProperties"] = false,
        };
    }

    private static JsonObject InstanceChildSchema() => new()
    {
        ["description"] = "settings for a child of a template instance, found by its name",
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["name"] = new JsonObject { ["type"] = "string" },
            ["components"] = InstanceComponents(),
            ["children"] = InstanceChildren(),
        },
        ["required"] = Strings(["name"]),
        ["additionalProperties"] = false,
    };

    private static JsonObject InstanceComponents() => new()
    {
        ["description"] = "members to set on the object's components, the first of a type for its first entry, the second for the second; \"#id\" names an object of this file",
        ["type"] = "array",
        ["items"] = Ref("component"),
    };

    private static JsonObject InstanceChildren() => new()
    {
        ["description"] = "settings for the object's children: the first of a name for its first entry, the second for the second",
        ["type"] = "array",
        ["items"] = Ref("instanceChild"),
    };

    /// <summary>
    /// A key is a pair such as ["#ff0000", 0.5]. "prefixItems" gives each position its schema but
    /// accepts shorter and longer arrays, so "minItems" and "maxItems" are what hold the pair to
    /// two.
    /// </summary>
    private static JsonObject GradientSchema() => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["keys"] = new JsonObject
            {
                ["type"] = "array",
                ["minItems"] = 1,
                ["items"] = new JsonObject
                {
                    ["description"] = "[colour, time from 0 to 1]",
                    ["type"] = "array",
                    ["prefixItems"] = new JsonArray(Ref("colour"), new JsonObject { ["type"] = "number", ["minimum"] = 0, ["maximum"] = 1 }),
                    ["minItems"] = 2,
                    ["maxItems"] = 2,
                },
            },
        },
        ["required"] = Strings(["keys"]),
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// The component must be a registered name, but the method need only be a string: the schema
    /// does not relate it to the chosen component.
    /// </summary>
    private static JsonObject MethodCallSchema(ComponentRegistry registry) => new()
    {
        ["description"] = "a public parameterless void method of a component on the target object",
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["target"] = Ref("reference"),
            ["component"] = new JsonObject { ["enum"] = Strings(registry.Names) },
            ["method"] = new JsonObject { ["type"] = "string" },
        },
        ["required"] = Strings(["target", "component", "method"]),
        ["additionalProperties"] = false,
    };

    // Chooses the component's own definition by its "type", so an editor reports the members of
    // that component rather than a failure against every alternative.
    private static JsonObject ComponentDispatch(ComponentRegistry registry)
    {
        var branches = new JsonArray();
        foreach (string name in registry.Names)
        {
            branches.Add((JsonNode)new JsonObject
            {
                // The "required" matters: "properties" passes when the key is absent, so without
                // it an object lacking "type" would meet each condition and be held to every
                // component's definition at once.
                ["if"] = new JsonObject
                {
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } },
                    ["required"] = Strings(["type"]),
                },
                ["then"] = Ref(ComponentPrefix + name),
            });
        }

        // A type that is not registered matches no branch and would pass "allOf" untouched, so the
        // enum on "type" is what rejects it.
        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = Strings(registry.Names) } },
            ["required"] = Strings(["type"]),
            ["allOf"] = branches,
        };
    }

    /// <summary>
    /// Only the type is required, so a member may be left out, while a name outside Members is
    /// rejected by "additionalProperties".
    /// </summary>
    private static JsonObject ComponentSchema(ComponentDescriptor descriptor)
    {
        var properties = new JsonObject
        {
            [ComponentDescriptor.TypeKey] = new JsonObject { ["const"] = descriptor.Name },
            [ComponentDescriptor.EnabledKey] = new JsonObject { ["type"] = "boolean", ["default"] = true },
        };

        foreach (ComponentMember member in descriptor.Members)
        {
            properties[member.Name] = ValueSchema(member.Shape);
        }

        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = properties,
            ["required"] = Strings([ComponentDescriptor.TypeKey]),
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// Arrays and lists recurse through Element, which must be set for those kinds: a list of int
    /// arrays becomes an array of arrays of integers. A kind without a case throws, so a new
    /// ValueKind stops generation until it has a schema here.
    /// </summary>
    private static JsonObject ValueSchema(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Int32 => new JsonObject { ["type"] = "integer", ["minimum"] = int.MinValue, ["maximum"] = int.MaxValue },
        ValueKind.Int64 => new JsonObject { ["type"] = "integer" },
        ValueKind.Single or ValueKind.Double => new JsonObject { ["type"] = "number" },
        ValueKind.Boolean => new JsonObject { ["type"] = "boolean" },
        ValueKind.String => new JsonObject { ["type"] = "string" },
        ValueKind.Enum => EnumSchema(shape.Type),
        ValueKind.Vector2 => Ref("vector2"),
        ValueKind.Vector3 => Ref("vector3"),
        ValueKind.Color => Ref("colour"),
        ValueKind.LayerMask => Ref("layerMask"),
        ValueKind.Gradient => Ref("gradient"),
        ValueKind.GameObject or ValueKind.Transform => Ref("reference"),
        ValueKind.Component => Described(Ref("reference"), $"\"#id\" of an object with a {shape.Type.Name}"),
        ValueKind.Template => Described(Ref("resourcePath"), "the path of a template"),
        ValueKind.MethodCall => Ref("methodCall"),
        ValueKind.Array or ValueKind.List => new JsonObject { ["type"] = "array", ["items"] = ValueSchema(shape.Element!) },
        _ => throw new InvalidOperationException($"No schema for {shape.Kind}."),
    };

    // Names, or the numbers of defined values, as the reader accepts both.
    private static JsonObject EnumSchema(Type type)
    {
        var values = new JsonArray();
        foreach (string name in Enum.GetNames(type))
        {
            values.Add((JsonNode?)JsonValue.Create(name));
        }

        // GetValuesAsUnderlyingType returns one entry per name, so two names for the same value
        // repeat it. With A = 0, B = 0, C = 1 the result is "A", "B", "C", 0, 1.
        var seen = new HashSet<long>();
        foreach (object value in Enum.GetValuesAsUnderlyingType(type))
        {
            // Brings the different underlying types to one comparable form; a ulong value above
            // long.MaxValue throws an OverflowException here.
            long number = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            if (seen.Add(number))
            {
                values.Add((JsonNode?)JsonValue.Create(number));
            }
        }

        return new JsonObject { ["enum"] = values };
    }

    /// <summary>
    /// Equal bounds fix the length: with count 2, [1, 2.5] passes while [1] and [1, 2, 3] fail.
    /// </summary>
    private static JsonObject NumberTuple(int count, string description) => new()
    {
        ["description"] = description,
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = count,
        ["maxItems"] = count,
    };

    /// <summary>
    /// Ref("vector2") gives {"$ref": "#/$defs/vector2"}. The name goes into the JSON Pointer
    /// unescaped, so it must not contain "/" or "~".
    /// </summary>
    private static JsonObject Ref(string definition) => new() { ["$ref"] = $"#/$defs/{definition}" };

    /// <summary>
    /// Changes the node it is given and returns that same node, so pass a newly built one. This
    /// draft allows a description beside "$ref".
    /// </summary>
    private static JsonObject Described(JsonObject schema, string description)
    {
        schema["description"] = description;
        return schema;
    }

    private static JsonArray Strings(IEnumerable<string> values)
    {
        var array = new JsonArray();
        foreach (string value in values)
        {
            array.Add((JsonNode?)JsonValue.Create(value));
        }

        return array;
    }
}
