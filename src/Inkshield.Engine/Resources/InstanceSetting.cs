using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>
/// The settings a file gives one component of a template it places (<c>{"template": ..., "components":
/// [...]}</c>): member values read against the placing file, so a "#id" names an object of that file,
/// applied to the instance once it is built. The template itself is never touched, so its cache, its
/// pool and its other instances keep their own values.
/// </summary>
internal sealed class InstanceSetting
{
    private readonly int[] _path;

    /// <param name="path">
    /// The object slots that lead from the placing file's table to the table holding the component:
    /// the placed object's slot, then the slot of each template instance met on the way down.
    /// </param>
    /// <param name="entry">The settings, with <see cref="TemplateComponent.Slot"/> the component's slot in the innermost table.</param>
    public InstanceSetting(int[] path, TemplateComponent entry)
    {
        _path = path;
        Entry = entry;
    }

    public TemplateComponent Entry { get; }

    public void Apply(InstanceState instance, string file)
    {
        InstanceState holder = instance;
        foreach (int slot in _path)
        {
            holder = holder.Nested(slot);
        }

        Component target = holder.Components[Entry.Slot];
        foreach (MemberAssignment assignment in Entry.Assignments)
        {
            assignment.Apply(target, instance, file);
        }

        if (Entry.Enabled is bool enabled)
        {
            target.Enabled = enabled;
        }
    }
}
