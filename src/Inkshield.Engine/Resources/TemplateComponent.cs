namespace Inkshield.Engine.Resources;

/// <summary>A component entry of a parsed file: its registered type, its enabled flag and the member values to set.</summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(ComponentDescriptor descriptor, int slot, string jsonPath)
    {
        Descriptor = descriptor;
        Slot = slot;
        JsonPath = jsonPath;
    }

    public ComponentDescriptor Descriptor { get; }

    /// <summary>Index of the created component in an instance's component table.</summary>
    public int Slot { get; }

    public string JsonPath { get; }

    /// <summary>The "enabled" key, when given.</summary>
    public bool? Enabled { get; set; }

    /// <summary>Members to set, in the order the file lists them.</summary>
    public MemberAssignment[] Assignments { get; set; } = [];
}
