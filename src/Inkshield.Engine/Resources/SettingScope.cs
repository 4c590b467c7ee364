namespace Inkshield.Engine.Resources;

/// <summary>
/// Where a file's settings on a placed template reach while they are read: an object of that
/// template (its root, or a child named on the way down) and the slots that lead to its table.
/// </summary>
internal readonly record struct SettingScope(int[] Path, TemplateObject Target, string Trail, string TemplatePath)
{
    /// <summary>
    /// The scope of <paramref name="obj"/>, an object in the table <paramref name="path"/> leads to;
    /// an instance of a template is entered down to the object written out in full at its root.
    /// </summary>
    public static SettingScope Enter(int[] path, TemplateObject obj, string trail, string templatePath)
    {
        while (obj.Instance is Template inner)
        {
            path = [.. path, obj.Slot];
            obj = inner.Roots[0];
        }

        return new SettingScope(path, obj, trail, templatePath);
    }

    /// <summary>How errors name the object: "the root of Prefabs/FloorButton", "Cap in Prefabs/FloorButton".</summary>
    public string Describe => Trail.Length == 0 ? $"the root of {TemplatePath}" : $"{Trail} in {TemplatePath}";

    public SettingScope Child(TemplateObject child) =>
        Enter(Path, child, Trail.Length == 0 ? child.Name : $"{Trail}/{child.Name}", TemplatePath);

    /// <summary>The <paramref name="nth"/> (from 0) component of <paramref name="descriptor"/>'s type on the object, or null.</summary>
    public TemplateComponent? FindComponent(ComponentDescriptor descriptor, int nth)
    {
        foreach (TemplateComponent component in Target.Components)
        {
            if (component.Descriptor == descriptor && nth-- == 0)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>The <paramref name="nth"/> (from 0) child named <paramref name="name"/>, or null.</summary>
    public TemplateObject? FindChild(string name, int nth)
    {
        foreach (TemplateObject child in Target.Children)
        {
            if (child.Name == name && nth-- == 0)
            {
                return child;
            }
        }

        return null;
    }

    public string MissingComponent(ComponentDescriptor descriptor, int nth)
    {
        var types = new List<string>(Target.Components.Length);
        int count = 0;
        foreach (TemplateComponent component in Target.Components)
        {
            types.Add(component.Descriptor.Name);
            count += component.Descriptor == descriptor ? 1 : 0;
        }

        string has = types.Count == 0 ? "none" : string.Join(", ", types);
        return count == 0
            ? $"a component that {Describe} has ({has}); it has no {descriptor.Name}"
            : $"one entry per {descriptor.Name} that {Describe} has; it has {count}, and this is entry {nth + 1}";
    }

    public string MissingChild(string name, int nth)
    {
        var names = new List<string>(Target.Children.Length);
        int count = 0;
        foreach (TemplateObject child in Target.Children)
        {
            names.Add(child.Name);
            count += child.Name == name ? 1 : 0;
        }

        string has = names.Count == 0 ? "none" : string.Join(", ", names);
        return count == 0
            ? $"the name of a child of {Describe} ({has}); it has no child '{name}'"
            : $"one entry per child named '{name}' that {Describe} has; it has {count}, and this is entry {nth + 1}";
    }
}
