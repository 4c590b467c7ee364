/*
 * Turns the JSON of one template or scene file into a Template, throwing at the first thing it
 * cannot accept. Run drives the work: ReadObjects walks the object tree, hands out slots, fills
 * _ids and _components and queues member values in _pendingMembers; ReadMembers then turns that
 * queue into assignments through ValueReader. An object with a "template" key goes to
 * ReadInstance, which has the store load the nested file within the same TemplateLoad and collects
 * what is set on its components in _settings. ReadMembers must come last, with _ids complete and
 * the JsonDocument still open.
 */
using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Physics;

namespace Inkshield.Engine.Resources;

/// <summary>
/// Reads one template or scene file into a <see cref="Template"/>, checking all of it: keys, types,
/// values, ids and references. It reads in two passes: first the objects (so every id is known),
/// then the member values, so a reference may point forward in the file.
/// </summary>
internal sealed class TemplateParser
{
    private const string ObjectsKey = "objects";
    private const string SchemaKey = "$schema";
    private const string TemplateKey = "template";
    private const string ComponentsKey = "components";
    private const string ChildrenKey = "children";

    /// <summary>
    /// These three lists only feed error messages. The keys really accepted are the cases in
    /// ReadLookKey and in the switches of ReadObject, ReadInstance and ReadChildSettings, so a new
    /// key belongs in both places.
    /// </summary>
    private const string ObjectKeys = "id, name, tag, layer, active, position, rotation, scale, components, children, template";
    private const string InstanceKeys = "id, name, tag, layer, active, position, rotation, scale, components, children";
    private const string SettingChildKeys = "name, components, children";

    private readonly ResourceStore _store;
    private readonly TemplateLoad _load;
    private readonly string _path;
    /// <summary>
    /// Ids without their '#', for this file alone. A nested template is parsed with its own table,
    /// so the same id may occur in both files, and a reference here finds only objects of this one.
    /// </summary>
    private readonly Dictionary<string, TemplateObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// A component's index here equals its Slot, which Template uses to index an instance's
    /// component table. Entries that set values on a nested template's components stay out, because
    /// their slots count in that template's table.
    /// </summary>
    private readonly List<TemplateComponent> _components = new();
    private readonly List<InstanceSetting> _settings = new();
    /// <summary>
    /// Member values put off until the ids are known. The members of one component lie next to each
    /// other, which ReadMembers relies on to group them.
    /// </summary>
    private readonly List<PendingMember> _pendingMembers = new();
    private readonly JsonReader _reader;
    private readonly ValueReader _values;
    private readonly int _defaultLayer;
    /// <summary>
    /// The next free object slot and, once parsing ends, the size of an instance's object table. A
    /// nested template adds one, however many objects it holds, since those are numbered in its own
    /// table.
    /// </summary>
    private int _objectCount;

    private TemplateParser(string path, string file, ResourceStore store, TemplateLoad load)
    {
        _path = path;
        File = file;
        _store = store;
        _load = load;
        _reader = new JsonReader(file);
        // The value reader is handed a parser still under construction: the store, the load and
        // _reader are set by now, _defaultLayer is not.
        _values = new ValueReader(this);
        // Without a layer named "Default" the lookup gives a negative index, which Max turns into
        // layer 0.
        _defaultLayer = Math.Max(0, store.Layers.IndexOf("Default"));
    }

    public string File { get; }

    public ResourceStore Store => _store;

    public LayerTable Layers => _store.Layers;

    /// <summary>
    /// Each call makes a new parser, so ids and slots start afresh for every file, while the load
    /// is shared with the files around it.
    /// </summary>
    public static Template Parse(ReadOnlyMemory<byte> json, string path, string file, ResourceStore store, TemplateLoad load) =>
        new TemplateParser(path, file, store, load).Run(json);

    /// <summary>The file's reader: its errors and value checks.</summary>
    public JsonReader Reader => _reader;

    /// <summary>The object a "#id" names, or null when <paramref name="value"/> is not of that form or names none.</summary>
    public bool TryResolveId(JsonElement value, out string? id, out TemplateObject? target)
    {
        target = null;
        id = null;
        if (value.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        string text = value.GetString()!;
        // The shortest reference is '#' and one character; a lone "#" is refused here and leaves
        // id null.
        if (text.Length < 2 || text[0] != '#')
        {
            return false;
        }

        // From here id is set even when the lookup fails: "#door" with no such object gives false,
        // a null target and id "door", so a caller can tell an unknown id from a value that is no
        // reference.
        id = text[1..];
        return _ids.TryGetValue(id, out target);
    }

    /// <summary>A member's template path: checked now, loaded when this file is complete.</summary>
    public TemplateValue.TemplateReference ReferTemplate(JsonElement value, string jsonPath)
    {
        string path = ReadTemplatePath(value, jsonPath);
        var reference = new TemplateValue.TemplateReference(path);
        // Only queued, without the check against the Nesting chain that ReadInstance makes, so a
        // member may name the very template being parsed without that counting as a cycle.
        _load.Deferred.Enqueue(new DeferredTemplate(reference, File, jsonPath));
        return reference;
    }

    /// <summary>
    /// The document stays open until this returns because the queued members hold JsonElements that
    /// read from it; ReadMembers therefore has to run in here.
    /// </summary>
    private Template Run(ReadOnlyMemory<byte> json)
    {
        using JsonDocument document = _reader.Open(json);
        JsonElement root = document.RootElement;
        const string Shape = "an object {\"objects\": [...]}";
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw _reader.Error(JsonPathText.Root, Shape);
        }

        _reader.CheckKeysUnique(root, JsonPathText.Root);
        JsonElement? objects = null;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            string propertyPath = JsonPathText.Property(JsonPathText.Root, property.Name);
            switch (property.Name)
            {
                case ObjectsKey:
                    objects = property.Value;
                    break;
                case SchemaKey:
                    _reader.ExpectKind(property.Value, JsonValueKind.String, propertyPath, "a string naming the schema");
                    break;
                default:
                    throw _reader.Error(propertyPath, $"one of the keys {ObjectsKey}, {SchemaKey}; '{property.Name}' is not one");
            }
        }

        // Null means that the key is missing. A written "objects": null arrives as an element of
        // kind Null and is left to the array check in ReadArray.
        if (objects is null)
        {
            throw _reader.Error(JsonPathText.Root, Shape);
        }

        TemplateObject[] roots = ReadObjects(objects.Value, JsonPathText.Property(JsonPathText.Root, ObjectsKey));
        ReadMembers();
        return new Template(_path, File, roots, _components.ToArray(), _settings.ToArray(), _objectCount);
    }

    private TemplateObject[] ReadObjects(JsonElement array, string path) => ReadArray(array, path, "an array of objects", ReadObject);

    /// <summary>
    /// Reads the items in file order, which is what makes slot numbers follow the file, and gives
    /// each its indexed path, such as $.objects[2] for the third. An empty array gives an empty
    /// result.
    /// </summary>
    private T[] ReadArray<T>(JsonElement array, string path, string expected, Func<JsonElement, string, T> readItem)
    {
        _reader.ExpectKind(array, JsonValueKind.Array, path, expected);
        var result = new T[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            result[i] = readItem(item, JsonPathText.Index(path, i));
            i++;
        }

        return result;
    }

    private TemplateObject ReadObject(JsonElement element, string path)
    {
        _reader.ExpectKind(element, JsonValueKind.Object, path, "an object");
        // Has to precede the lookups: with a key given twice, TryGetProperty would take the last
        // one while the loop below would apply both.
        _reader.CheckKeysUnique(element, path);
        // The slot is taken before any child is read, so numbering runs depth first. A root with
        // children A and C, where A holds B, gives root 0, A 1, B 2, C 3.
        var node = new TemplateObject(_objectCount++, path) { Layer = _defaultLayer };
        // Looked up ahead of the loop because keys come in any order: with "position" written
        // before "template", the position must still override the nested root's look instead of
        // being overwritten by it.
        if (element.TryGetProperty(TemplateKey, out JsonElement templatePath))
        {
            ReadInstance(node, element, templatePath, path);
            return node;
        }

        foreach (JsonProperty property in element.EnumerateObject())
        {
            string propertyPath = JsonPathText.Property(path, property.Name);
            if (ReadLookKey(node, property, propertyPath))
            {
                continue;
            }

            switch (property.Name)
            {
                case ComponentsKey:
                    node.Components = ReadComponents(property.Value, propertyPath);
                    break;
                case ChildrenKey:
                    node.Children = ReadObjects(property.Value, propertyPath);
                    break;
                default:
                    throw _reader.Error(propertyPath, $"one of the keys {ObjectKeys}; '{property.Name}' is not one");
            }
        }

        return node;
    }

    /// <summary>
    /// An object that is an instance of another template: that root's look, then the overrides here,
    /// and settings for the components of the instance's objects.
    /// </summary>
    private void ReadInstance(TemplateObject node, JsonElement element, JsonElement templatePath, string path)
    {
        string pathKey = JsonPathText.Property(path, TemplateKey);
        string nestedPath = ReadTemplatePath(templatePath, pathKey);
        // Both checks come before LoadInto, since a file that contains itself would otherwise
        // recurse without end. If A nests B and B nests A, the chain is A, B when A is met again.
        if (_load.Nesting.Contains(nestedPath))
        {
            throw _reader.Error(pathKey, $"a template that does not contain itself; {string.Join(" → ", _load.Nesting)} → {nestedPath}");
        }

        // The chain counts the outermost file too, hence > and not >=. With a limit of 2, a chain
        // of three files is accepted and a fourth is refused.
        if (_load.Nesting.Count > InputLimits.MaxTemplateNesting)
        {
            throw _reader.Error(pathKey, $"templates nested at most {InputLimits.MaxTemplateNesting} deep, the limit; {nestedPath} would be one deeper");
        }

        Template nested = _store.LoadInto(nestedPath, _load);
        if (nested.RootCount != 1)
        {
            throw _reader.Error(pathKey, $"the path of a template with one top-level object; {nestedPath} has {nested.RootCount}");
        }

        // If the nested root is itself an instance, its look was merged when that file was parsed,
        // so one copy is enough at any depth.
        TemplateObject look = nested.Roots[0];
        node.Instance = nested;
        node.Name = look.Name;
        node.Tag = look.Tag;
        node.Layer = look.Layer;
        node.Active = look.Active;
        node.Position = look.Position;
        node.Rotation = look.Rotation;
        node.Scale = look.Scale;

        // Needs node.Instance set, as Enter steps through it. For a node in slot 3 the path
        // becomes [3] and the target is the nested root; if that root is an instance too, the path
        // becomes [3, 0] and the target lies one template further in.
        SettingScope scope = SettingScope.Enter([], node, "", nestedPath);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string propertyPath = JsonPathText.Property(path, property.Name);
            switch (property.Name)
            {
                case TemplateKey:
                    break;
                case ComponentsKey:
                    ReadSettings(property.Value, propertyPath, scope);
                    break;
                case ChildrenKey:
                    ReadChildSettings(property.Value, propertyPath, scope);
                    break;
                default:
                    if (!ReadLookKey(node, property, propertyPath))
                    {
                        throw _reader.Error(propertyPath, $"only {InstanceKeys} beside \"{TemplateKey}\"; '{property.Name}' is not one");
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// "components" of an instance: each entry sets members of a component the instance's object
    /// already has, the first of its type for the first entry of that type, the second for the second.
    /// </summary>
    private void ReadSettings(JsonElement array, string path, SettingScope scope)
    {
        _reader.ExpectKind(array, JsonValueKind.Array, path, "an array of component settings {\"type\": ...}");
        var seen = new Dictionary<ComponentDescriptor, int>();
        int i = 0;
        foreach (JsonElement element in array.EnumerateArray())
        {
            string itemPath = JsonPathText.Index(path, i++);
            ComponentDescriptor descriptor = ReadComponentType(element, itemPath);
            // Counts earlier entries of this type in this array: the first gets nth 0 and the
            // second nth 1, so two entries of one type set two different components. One entry
            // more than the object has components of that type is an error.
            int nth = seen.GetValueOrDefault(descriptor);
            seen[descriptor] = nth + 1;
            TemplateComponent target = scope.FindComponent(descriptor, nth)
                ?? throw _reader.Error(JsonPathText.Property(itemPath, ComponentDescriptor.TypeKey), scope.MissingComponent(descriptor, nth));
            // Carries the slot of the existing component in the nested template's table, so it
            // creates nothing and is not added to _components.
            var entry = new TemplateComponent(descriptor, target.Slot, itemPath);
            ReadComponentKeys(entry, element, itemPath);
            // The entry has no assignments yet; ReadMembers fills them in on this same object.
            // Settings keep file order, which is the order Template.Bind applies them in.
            _settings.Add(new InstanceSetting(scope.Path, entry));
        }
    }

    /// <summary>"children" of an instance: each entry names a child of the object in scope and gives its settings.</summary>
    private void ReadChildSettings(JsonElement array, string path, SettingScope scope)
    {
        _reader.ExpectKind(array, JsonValueKind.Array, path, $"an array of child settings {{\"name\": ..., \"components\": [...]}}");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (JsonElement element in array.EnumerateArray())
        {
            string itemPath = JsonPathText.Index(path, i++);
            _reader.ExpectKind(element, JsonValueKind.Object, itemPath, $"a child's settings {{{SettingChildKeys}}}");
            _reader.CheckKeysUnique(element, itemPath);
            // Found before the loop because "components" and "children" need the child's scope,
            // wherever the name stands among the keys. The name only selects a child; it cannot
            // rename it.
            if (!element.TryGetProperty("name", out JsonElement nameValue))
            {
                throw _reader.Error(itemPath, $"a \"name\" naming a child of {scope.Describe}");
            }

            string namePath = JsonPathText.Property(itemPath, "name");
            string name = ReadString(nameValue, namePath);
            // Children may share a name, so the nth entry with a name means the nth child with it.
            // The count starts anew for each "children" array.
            int nth = seen.GetValueOrDefault(name);
            seen[name] = nth + 1;
            TemplateObject child = scope.FindChild(name, nth) ?? throw _reader.Error(namePath, scope.MissingChild(name, nth));
            // If the child is an instance of a template, this scope leads into that template, so
            // its settings reach the root object there.
            SettingScope childScope = scope.Child(child);
            foreach (JsonProperty property in element.EnumerateObject())
            {
                string propertyPath = JsonPathText.Property(itemPath, property.Name);
                switch (property.Name)
                {
                    case "name":
                        break;
                    case ComponentsKey:
                        ReadSettings(property.Value, propertyPath, childScope);
                        break;
                    case ChildrenKey:
                        ReadChildSettings(property.Value, propertyPath, childScope);
                        break;
                    default:
                        throw _reader.Error(propertyPath, $"only {SettingChildKeys} in a child's settings; '{property.Name}' is not one");
                }
            }
        }
    }

    /// <summary>
    /// Reads the keys that plain objects and instances share. False means the key is not one of
    /// them and nothing was changed, which leaves the caller to handle or refuse it.
    /// </summary>
    private bool ReadLookKey(TemplateObject node, JsonProperty property, string path)
    {
        JsonElement value = property.Value;
        switch (property.Name)
        {
            case "id":
                RegisterId(node, value, path);
                return true;
            case "name":
                node.Name = ReadString(value, path);
                return true;
            case "tag":
                node.Tag = ReadString(value, path);
                return true;
            case "layer":
                node.Layer = ReadLayer(value, path);
                return true;
            case "active":
                node.Active = _reader.Flag(value, path);
                return true;
            case "position":
                node.Position = _values.ReadVector2(value, path);
                return true;
            case "rotation":
                node.Rotation = _values.ReadSingle(value, path);
                return true;
            case "scale":
                node.Scale = _values.ReadVector2(value, path);
                return true;
            default:
                return false;
        }
    }

    private void RegisterId(TemplateObject node, JsonElement value, string path)
    {
        string id = ReadString(value, path);
        if (id.Length == 0)
        {
            throw _reader.Error(path, "a non-empty id");
        }

        // The table is filled during the first pass, so the error can point to the earlier holder
        // by its JSON path.
        if (_ids.TryGetValue(id, out TemplateObject? holder))
        {
            throw _reader.Error(path, $"an id unique in the file; '{id}' is already the id of {holder.JsonPath}");
        }

        node.Id = id;
        _ids.Add(id, node);
    }

    /// <summary>
    /// Layers are given by name only; a number is refused like any other kind. Index 0 is a valid
    /// layer, so only a negative result counts as unknown.
    /// </summary>
    public int ReadLayer(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            int index = Layers.IndexOf(value.GetString()!);
            if (index >= 0)
            {
                return index;
            }

            throw _reader.Error(path, $"one of the layers {string.Join(", ", Layers.Names)}; no layer is named '{value.GetString()}'");
        }

        throw _reader.Error(path, $"a layer name, one of {string.Join(", ", Layers.Names)}");
    }

    private TemplateComponent[] ReadComponents(JsonElement array, string path) => ReadArray(array, path, "an array of components", ReadComponent);

    private TemplateComponent ReadComponent(JsonElement element, string path)
    {
        // The count before the Add is the index the component is about to get, which keeps Slot
        // and position in _components equal. Slots follow key order: with "children" written
        // before "components", the children's components get the lower ones.
        var component = new TemplateComponent(ReadComponentType(element, path), _components.Count, path);
        _components.Add(component);
        ReadComponentKeys(component, element, path);
        return component;
    }

    /// <summary>
    /// Also makes the object and duplicate-key checks for both callers, ReadComponent and
    /// ReadSettings; ReadComponentKeys depends on them, or a member given twice would be queued
    /// twice.
    /// </summary>
    private ComponentDescriptor ReadComponentType(JsonElement element, string path)
    {
        _reader.ExpectKind(element, JsonValueKind.Object, path, "a component {\"type\": ...}");
        _reader.CheckKeysUnique(element, path);
        if (!element.TryGetProperty(ComponentDescriptor.TypeKey, out JsonElement typeName))
        {
            throw _reader.Error(path, "a \"type\" naming a registered component");
        }

        string typePath = JsonPathText.Property(path, ComponentDescriptor.TypeKey);
        string name = ReadString(typeName, typePath);
        if (!_store.Registry.TryDescribe(name, out ComponentDescriptor descriptor))
        {
            throw _reader.Error(typePath, $"a registered component type; unknown component type '{name}'; registered types are {string.Join(", ", _store.Registry.Names)}");
        }

        return descriptor;
    }

    private void ReadComponentKeys(TemplateComponent component, JsonElement element, string path)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string propertyPath = JsonPathText.Property(path, property.Name);
            switch (property.Name)
            {
                case ComponentDescriptor.TypeKey:
                    break;
                case ComponentDescriptor.EnabledKey:
                    // Read at once, as a flag cannot hold a reference. Without the key Enabled
                    // stays null, and Template.Bind then leaves the component's flag alone.
                    component.Enabled = _reader.Flag(property.Value, propertyPath);
                    break;
                default:
                    // The member's name is checked now and only its value waits, so an unknown
                    // member is reported before any value in the file is read.
                    _pendingMembers.Add(new PendingMember(component, LookUpMember(component.Descriptor, property.Name, propertyPath), property.Value, propertyPath));
                    break;
            }
        }
    }

    private ComponentMember LookUpMember(ComponentDescriptor descriptor, string name, string path)
    {
        if (descriptor.TryGetMember(name, out ComponentMember member))
        {
            return member;
        }

        // Tells a member that exists but has a type no file can express from a name that is simply
        // unknown, so the message fits the mistake.
        if (descriptor.TryGetUnsettable(name, out Type memberType))
        {
            throw _reader.Error(path, $"a member of {descriptor.Name} that files can set; '{name}' is a {memberType.Name}, which no file value gives");
        }

        // "enabled" is listed by hand because ReadComponentKeys handles it itself, before any
        // member lookup.
        var names = new List<string> { ComponentDescriptor.EnabledKey };
        foreach (ComponentMember m in descriptor.Members)
        {
            names.Add(m.Name);
        }

        throw _reader.Error(path, $"a member of {descriptor.Name} ({string.Join(", ", names)}); '{name}' is not one");
    }

    /// <summary>The second pass: every id is known now, so member values and their references can be read.</summary>
    private void ReadMembers()
    {
        int start = 0;
        while (start < _pendingMembers.Count)
        {
            TemplateComponent component = _pendingMembers[start].Component;
            int end = start;
            // Finds the run of members belonging to one component. With A.speed, A.radius,
            // B.target queued, the first run is 0 to 2 and the second 2 to 3. Were a component's
            // members split over two runs, the second would replace the first's Assignments.
            while (end < _pendingMembers.Count && _pendingMembers[end].Component == component)
            {
                end++;
            }

            var assignments = new MemberAssignment[end - start];
            for (int i = start; i < end; i++)
            {
                PendingMember pending = _pendingMembers[i];
                TemplateValue value = _values.Read(pending.Value, pending.Member.Shape, pending.JsonPath);
                assignments[i - start] = new MemberAssignment(pending.Member, value, pending.JsonPath);
            }

            // Components without queued members are never reached here and keep their empty
            // default.
            component.Assignments = assignments;
            start = end;
        }
    }

    private string ReadTemplatePath(JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw _reader.Error(jsonPath, $"the path of a template, {ResourcePath.Form}");
        }

        string path = value.GetString()!;
        string? problem = ResourcePath.Problem(path, _store.Root);
        if (problem is not null)
        {
            throw _reader.Error(jsonPath, $"{ResourcePath.Form}; {problem}");
        }

        // Reached only with a path that Problem raised no objection to, so a malformed path is
        // reported as such and not as a missing file.
        if (!_store.ExistsUnchecked(path))
        {
            throw _reader.Error(jsonPath, $"the path of an existing template; there is no {path}{ResourcePath.Extension} in the data folder");
        }

        return path;
    }

    public string ReadString(JsonElement value, string path)
    {
        _reader.ExpectKind(value, JsonValueKind.String, path, "a string");
        return value.GetString()!;
    }

    /// <summary>
    /// Value is a view into the open JsonDocument, so a pending member must be read before Run
    /// disposes the document.
    /// </summary>
    private readonly record struct PendingMember(TemplateComponent Component, ComponentMember Member, JsonElement Value, string JsonPath);
}
