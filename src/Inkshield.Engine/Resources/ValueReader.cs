/*
 * Converts the JSON of a template file's members into TemplateValue objects at parse time, so that
 * building an instance needs no JSON. Read picks a conversion from the kind of the ValueShape:
 * plain data becomes a Constant, "#id" references become slot numbers, and collections call Read
 * again for each element. Ids, layers, component types and other templates are looked up through
 * the parser, so the objects of the file and their components must be known to it before a
 * reference to them is read. A value that does not fit throws the error built by the parser's
 * Reader, and the path grows with each nested key or index, so the error points at the innermost
 * faulty value.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.Resources;

/// <summary>
/// Converts a member's JSON value to the member's type, once, when the file is parsed; a value that
/// does not fit is an error naming where it is and what was expected.
/// </summary>
internal sealed class ValueReader
{
    private const string ColourForm = "a colour \"#rrggbb\" or \"#rrggbbaa\"";
    private const string ObjectIdForm = "\"#id\" of an object in this file";

    /// <summary>
    /// The reader's only state; everything else passes through arguments, so one reader can convert
    /// any number of members of the parser's file.
    /// </summary>
    private readonly TemplateParser _parser;

    public ValueReader(TemplateParser parser)
    {
        _parser = parser;
    }

    /// <summary>
    /// References keep only the slot of their target, not an object, because the objects differ for
    /// each instance; Produce looks the slot up in the instance being built.
    /// </summary>
    public TemplateValue Read(JsonElement value, ValueShape shape, string path)
    {
        switch (shape.Kind)
        {
            case ValueKind.Array:
            case ValueKind.List:
                return ReadCollection(value, shape, path);
            case ValueKind.GameObject:
                return new TemplateValue.ObjectReference(ReadObjectId(value, path).Slot);
            case ValueKind.Transform:
                return new TemplateValue.TransformReference(ReadObjectId(value, path).Slot);
            case ValueKind.Component:
                return new TemplateValue.ComponentReference(ReadComponentId(value, shape.Type, path).Slot, shape.Type);
            case ValueKind.Template:
                // The path may name a template that is not loaded yet, even the one being parsed,
                // so this yields a reference that is resolved later rather than a constant.
                return _parser.ReferTemplate(value, path);
            case ValueKind.MethodCall:
                return ReadMethodCall(value, path);
            default:
                return new TemplateValue.Constant(ReadConstant(value, shape, path));
        }
    }

    public float ReadSingle(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d))
        {
            // The finite check must follow the narrowing: 1e39 is a finite double but becomes
            // infinity as a float, and is refused here instead of reaching a member.
            float f = (float)d;
            if (float.IsFinite(f))
            {
                return f;
            }
        }

        throw _parser.Reader.Error(path, "a number");
    }

    public Vector2 ReadVector2(JsonElement value, string path)
    {
        // The length is checked first, so that indexing the elements below cannot run past the
        // array; whether each element is a number is left to ReadSingle, which names its index.
        ExpectNumbers(value, 2, path, "[x, y]");
        return new Vector2(ReadSingle(value[0], JsonPathText.Index(path, 0)), ReadSingle(value[1], JsonPathText.Index(path, 1)));
    }

    /// <summary>
    /// Returns the value boxed as exactly the type of the shape, since it is later stored as it is
    /// in a member or a typed array.
    /// </summary>
    private object ReadConstant(JsonElement value, ValueShape shape, string path)
    {
        switch (shape.Kind)
        {
            case ValueKind.Int32:
                // The range passed in makes the cast lossless, and the cast makes the box hold an
                // int rather than a long.
                return (int)ReadInteger(value, int.MinValue, int.MaxValue, path);
            case ValueKind.Int64:
                return ReadInteger(value, long.MinValue, long.MaxValue, path);
            case ValueKind.Single:
                return ReadSingle(value, path);
            case ValueKind.Double:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d))
                {
                    return d;
                }

                throw _parser.Reader.Error(path, "a number");
            case ValueKind.Boolean:
                return _parser.Reader.Flag(value, path);
            case ValueKind.String:
                return _parser.ReadString(value, path);
            case ValueKind.Enum:
                return ReadEnum(value, shape.Type, path);
            case ValueKind.Vector2:
                return ReadVector2(value, path);
            case ValueKind.Vector3:
                ExpectNumbers(value, 3, path, "[x, y, z]");
                return new Vector3(
                    ReadSingle(value[0], JsonPathText.Index(path, 0)),
                    ReadSingle(value[1], JsonPathText.Index(path, 1)),
                    ReadSingle(value[2], JsonPathText.Index(path, 2)));
            case ValueKind.Color:
                return ReadColor(value, path);
            case ValueKind.LayerMask:
                return ReadLayerMask(value, path);
            case ValueKind.Gradient:
                return ReadGradient(value, path);
            default:
                // Reached only by a kind that neither this switch nor Read handles, which is an
                // error in the engine and not in the file, so it is not reported with a path.
                throw new InvalidOperationException($"{shape.Kind} values are not constants.");
        }
    }

    private long ReadInteger(JsonElement value, long min, long max, string path)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            // The exact parse comes first, because a double holds whole numbers exactly only up to
            // 2^53 and larger longs would lose digits. A number out of range, such as 3000000000
            // for an int, fails here and again on the range test below.
            if (value.TryGetInt64(out long l) && l >= min && l <= max)
            {
                return l;
            }

            // 2.0 and 1e3 are whole numbers written another way; 1.5 is not.
            if (value.TryGetDouble(out double d) && Math.Floor(d) == d && d >= min && d <= max && Math.Abs(d) < 9.2e18)
            {
                return (long)d;
            }
        }

        throw _parser.Reader.Error(path, $"an integer from {min} to {max}");
    }

    private object ReadEnum(JsonElement value, Type type, string path)
    {
        string[] names = Enum.GetNames(type);
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            // Matching against the declared names, case included, comes before Enum.Parse because
            // that would also accept digits in a string and comma-separated lists such as "A, B".
            if (Array.IndexOf(names, text) >= 0)
            {
                return Enum.Parse(type, text, ignoreCase: false);
            }
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number))
        {
            object candidate = Enum.ToObject(type, number);
            // Enum.ToObject cuts the number down to the enum's underlying type, so for a byte enum
            // 257 would become 1 and could pass as defined; converting back and comparing refuses
            // it. A flags combination that is not itself declared is refused by IsDefined.
            if (Enum.IsDefined(type, candidate) && Convert.ToInt64(candidate, System.Globalization.CultureInfo.InvariantCulture) == number)
            {
                return candidate;
            }
        }

        throw _parser.Reader.Error(path, $"one of {string.Join(", ", names)}");
    }

    private Color ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParse(value.GetString(), out Color color))
        {
            return color;
        }

        throw _parser.Reader.Error(path, ColourForm);
    }

    /// <summary>
    /// An empty array is valid and gives LayerMask.None; each name adds its layer to the mask built
    /// so far.
    /// </summary>
    private LayerMask ReadLayerMask(JsonElement value, string path)
    {
        _parser.Reader.ExpectKind(value, JsonValueKind.Array, path, "an array of layer names");
        LayerMask mask = LayerMask.None;
        int i = 0;
        foreach (JsonElement name in value.EnumerateArray())
        {
            mask = mask.With(_parser.ReadLayer(name, JsonPathText.Index(path, i)));
            i++;
        }

        return mask;
    }

    private Gradient ReadGradient(JsonElement value, string path)
    {
        const string Form = "a gradient {\"keys\": [[\"#rrggbb\", 0.0], ...]}";
        _parser.Reader.ExpectKind(value, JsonValueKind.Object, path, Form);
        JsonElement? keys = null;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            // JsonElement enumerates repeated properties one by one, so a second "keys" is refused
            // here along with any unknown name, instead of silently replacing the first.
            if (property.Name != "keys" || keys is not null)
            {
                throw _parser.Reader.Error(JsonPathText.Property(path, property.Name), $"only the key \"keys\" in {Form}");
            }

            keys = property.Value;
        }

        string keysPath = JsonPathText.Property(path, "keys");
        if (keys is not { ValueKind: JsonValueKind.Array } array || array.GetArrayLength() == 0)
        {
            // A missing "keys" is reported at the gradient itself, while one that is empty or not
            // an array is reported at the key.
            throw _parser.Reader.Error(keys is null ? path : keysPath, $"{Form} with at least one key");
        }

        var result = new GradientKey[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement key in array.EnumerateArray())
        {
            string keyPath = JsonPathText.Index(keysPath, i);
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
            {
                throw _parser.Reader.Error(keyPath, "a key [\"#rrggbb\", time]");
            }

            Color color = ReadColor(key[0], JsonPathText.Index(keyPath, 0));
            string timePath = JsonPathText.Index(keyPath, 1);
            float time = ReadSingle(key[1], timePath);
            // Both ends are allowed, and NaN cannot slip past the comparison because ReadSingle
            // returns only finite values.
            if (time is < 0f or > 1f)
            {
                throw _parser.Reader.Error(timePath, "a time from 0 to 1");
            }

            result[i++] = new GradientKey(color, time);
        }

        return new Gradient(result);
    }

    /// <summary>
    /// An array of constants such as [1, 2, 3] is converted once and copied for each instance. If a
    /// single element is not constant, the whole collection is built anew each time from its
    /// element values. An empty array counts as constant.
    /// </summary>
    private TemplateValue ReadCollection(JsonElement value, ValueShape shape, string path)
    {
        ValueShape item = shape.Element!;
        _parser.Reader.ExpectKind(value, JsonValueKind.Array, path, $"an array of {Describe(item)}");
        var items = new TemplateValue[value.GetArrayLength()];
        bool allConstant = true;
        int i = 0;
        foreach (JsonElement element in value.EnumerateArray())
        {
            items[i] = Read(element, item, JsonPathText.Index(path, i));
            // A nested collection is not a Constant either, so an outer collection goes the built
            // way and each instance gets its own inner collections.
            allConstant &= items[i] is TemplateValue.Constant;
            i++;
        }

        bool asList = shape.Kind == ValueKind.List;
        if (!allConstant)
        {
            return new TemplateValue.BuiltCollection(items, shape.Collection!, asList);
        }

        // This array is the master that instances copy from and is never handed out itself, so a
        // change made by one instance cannot reach another.
        Array array = shape.Collection!.NewArray(items.Length);
        for (int k = 0; k < items.Length; k++)
        {
            shape.Collection.Set(array, k, ((TemplateValue.Constant)items[k]).Value);
        }

        return new TemplateValue.CopiedCollection(array, shape.Collection, asList);
    }

    /// <summary>
    /// A failed lookup leaves id null when the value is not a reference at all, and set when it is
    /// one that matches no object; the two get different messages.
    /// </summary>
    private TemplateObject ReadObjectId(JsonElement value, string path)
    {
        if (_parser.TryResolveId(value, out string? id, out TemplateObject? target))
        {
            return target!;
        }

        throw _parser.Reader.Error(path, id is null ? ObjectIdForm : $"{ObjectIdForm}; no object has id '{id}'");
    }

    private TemplateObject ReadComponentId(JsonElement value, Type type, string path)
    {
        string form = $"\"#id\" of an object with a {type.Name}";
        if (!_parser.TryResolveId(value, out string? id, out TemplateObject? target))
        {
            throw _parser.Reader.Error(path, id is null ? form : $"{form}; no object has id '{id}'");
        }

        // Checked while parsing because TemplateValue.Call uses the component it finds on the
        // instance without a null check.
        if (target!.FindComponent(type) is null)
        {
            throw _parser.Reader.Error(path, $"{form}; '{id}' has no {type.Name}");
        }

        return target;
    }

    private TemplateValue ReadMethodCall(JsonElement value, string path)
    {
        const string Form = "a call {\"target\": \"#id\", \"component\": \"TypeName\", \"method\": \"Name\"}";
        _parser.Reader.ExpectKind(value, JsonValueKind.Object, path, Form);
        JsonElement? target = null;
        JsonElement? component = null;
        JsonElement? method = null;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            // The when guards let each key match once; a repeated key falls through to default and
            // is refused like an unknown one.
            switch (property.Name)
            {
                case "target" when target is null:
                    target = property.Value;
                    break;
                case "component" when component is null:
                    component = property.Value;
                    break;
                case "method" when method is null:
                    method = property.Value;
                    break;
                default:
                    throw _parser.Reader.Error(JsonPathText.Property(path, property.Name), $"only the keys target, component and method, each once, in {Form}");
            }
        }

        if (target is null || component is null || method is null)
        {
            throw _parser.Reader.Error(path, $"{Form} with all three keys");
        }

        string componentPath = JsonPathText.Property(path, "component");
        string typeName = _parser.ReadString(component.Value, componentPath);
        // The component type is settled first, whatever the order of keys in the file, because
        // both the target and the method are checked against it.
        Type? type = _parser.Store.Registry.Find(typeName);
        if (type is null)
        {
            throw _parser.Reader.Error(componentPath, $"a registered component type; unknown component type '{typeName}'; registered types are {string.Join(", ", _parser.Store.Registry.Names)}");
        }

        TemplateObject targetObject = ReadComponentId(target.Value, type, JsonPathText.Property(path, "target"));
        string methodPath = JsonPathText.Property(path, "method");
        MethodInfo info = FindCallable(type, _parser.ReadString(method.Value, methodPath), methodPath);
        return new TemplateValue.Call(targetObject.Slot, type, info);
    }

    /// <summary>
    /// Accepts only what TemplateValue.Call can bind to an Action on a component: a public,
    /// non-generic instance method with no parameters and no result. Names match with case.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectedAssemblies.Kept)]
    private MethodInfo FindCallable(Type type, string name, string path)
    {
        string form = $"the name of a public parameterless void method of {type.Name}";
        // Asking for the empty parameter list picks the right overload; by name alone, a method
        // that also has overloads with parameters would be ambiguous.
        MethodInfo? method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is not null && method.ReturnType == typeof(void) && !method.IsGenericMethodDefinition && !method.IsSpecialName)
        {
            return method;
        }

        if (method is not null)
        {
            throw _parser.Reader.Error(path, $"{form}; {name} returns a value");
        }

        // This search never finds a usable method; it only picks the message. No parameterless
        // instance method has the name here, so a match that is not static must take parameters.
        foreach (MethodInfo candidate in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (candidate.Name == name)
            {
                throw _parser.Reader.Error(path, candidate.IsStatic ? $"{form}; {name} is static" : $"{form}; {name} takes parameters");
            }
        }

        throw _parser.Reader.Error(path, $"{form}; {type.Name} has no public method '{name}'");
    }

    private void ExpectNumbers(JsonElement value, int count, string path, string form)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw _parser.Reader.Error(path, $"{form} of {count} numbers");
        }
    }

    /// <summary>
    /// Serves only the error text of ReadCollection; a collection of collections falls to the
    /// general "values".
    /// </summary>
    private static string Describe(ValueShape item) => item.Kind switch
    {
        ValueKind.Int32 or ValueKind.Int64 => "integers",
        ValueKind.Single or ValueKind.Double => "numbers",
        ValueKind.Boolean => "booleans",
        ValueKind.String => "strings",
        ValueKind.Enum => $"{item.Type.Name} names",
        ValueKind.Vector2 => "[x, y] pairs",
        ValueKind.Vector3 => "[x, y, z] triples",
        ValueKind.Color => "colours",
        ValueKind.LayerMask => "layer name arrays",
        ValueKind.Gradient => "gradients",
        ValueKind.GameObject or ValueKind.Transform => "\"#id\" references",
        ValueKind.Component => $"\"#id\" references to objects with a {item.Type.Name}",
        ValueKind.Template => "template paths",
        ValueKind.MethodCall => "calls",
        _ => "values",
    };
}
