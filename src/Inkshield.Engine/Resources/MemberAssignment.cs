/*
 * Holds one parsed member value until a component is instantiated, when Apply produces it for that
 * instance and stores it in the member.
 */
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>One "member": value pair of a component entry, converted and checked when the file was parsed.</summary>
internal sealed class MemberAssignment
{
    public MemberAssignment(ComponentMember member, TemplateValue value, string jsonPath)
    {
        Member = member;
        Value = value;
        JsonPath = jsonPath;
    }

    public ComponentMember Member { get; }

    public TemplateValue Value { get; }

    public string JsonPath { get; }

    public void Apply(Component target, InstanceState instance, string file)
    {
        // Stays outside the try, so a failure to produce the value is not reported as the member's
        // refusal.
        object? value = Value.Produce(instance);
        try
        {
            // Setter exceptions arrive unwrapped, so the filter below matches their own types;
            // others propagate unchanged.
            Member.Set(target, value);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or NotSupportedException)
        {
            throw new TemplateException(file, JsonPath, $"a value that {target.GetType().Name}.{Member.Name} accepts; it refused this one: {e.Message}", e);
        }
    }
}
