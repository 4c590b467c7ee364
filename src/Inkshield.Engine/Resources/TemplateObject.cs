using System.Numerics;

namespace Inkshield.Engine.Resources;

/// <summary>
/// One object of a parsed file: how it looks (name, tag, layer, active flag, local pose), its
/// components and children, or, for <c>{"template": ...}</c>, the template it instantiates with the
/// look already merged from that template's root and the overrides written here.
/// </summary>
internal sealed class TemplateObject
{
    public TemplateObject(int slot, string jsonPath)
    {
        Slot = slot;
        JsonPath = jsonPath;
    }

    /// <summary>Index of the created object in an instance's object table.</summary>
    public int Slot { get; }

    public string JsonPath { get; }

    public string? Id { get; set; }

    public string Name { get; set; } = "GameObject";

    public string Tag { get; set; } = Core.GameObject.DefaultTag;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector2 Position { get; set; }

    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    public TemplateComponent[] Components { get; set; } = [];

    public TemplateObject[] Children { get; set; } = [];

    /// <summary>The template this object is an instance of, or null for an object written out in full.</summary>
    public Template? Instance { get; set; }

    /// <summary>The type of the first component on this object assignable to <paramref name="wanted"/>, or null.</summary>
    public Type? FindComponent(Type wanted)
    {
        if (Instance is not null)
        {
            return Instance.Roots[0].FindComponent(wanted);
        }

        foreach (TemplateComponent c in Components)
        {
            if (wanted.IsAssignableFrom(c.Descriptor.Type))
            {
                return c.Descriptor.Type;
            }
        }

        return null;
    }
}
