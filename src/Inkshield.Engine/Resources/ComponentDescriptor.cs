using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>
/// A registered component type and the members files may set on it: its public instance fields
/// and public settable properties, down to but not including <see cref="Component"/> itself.
/// </summary>
internal sealed class ComponentDescriptor
{
    /// <summary>Keys of a component entry that are not members: the type name and Component.Enabled.</summary>
    public const string TypeKey = "type";
    public const string EnabledKey = "enabled";

    private readonly Dictionary<string, ComponentMember> _members;
    private readonly Dictionary<string, Type> _unsettable;

    private ComponentDescriptor(Type type, Dictionary<string, ComponentMember> members, Dictionary<string, Type> unsettable)
    {
        Type = type;
        Name = type.Name;
        _members = members;
        _unsettable = unsettable;
        var sorted = new List<ComponentMember>(members.Values);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        Members = sorted;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The settable members, in ordinal order of their names.</summary>
    public IReadOnlyList<ComponentMember> Members { get; }

    public bool TryGetMember(string name, out ComponentMember member) => _members.TryGetValue(name, out member!);

    /// <summary>A public member whose type no file value can produce (a dictionary, a delegate...).</summary>
    public bool TryGetUnsettable(string name, out Type memberType) => _unsettable.TryGetValue(name, out memberType!);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectedAssemblies.Kept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectedAssemblies.Kept)]
    public static ComponentDescriptor Create(Type type)
    {
        var members = new Dictionary<string, ComponentMember>(StringComparer.Ordinal);
        var unsettable = new Dictionary<string, Type>(StringComparer.Ordinal);
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

        // Derived first, so a member that hides one of its base keeps the derived meaning.
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(Flags))
            {
                if (!field.IsInitOnly && !field.IsLiteral)
                {
                    Add(type, field.Name, field.FieldType, shape => new ComponentMember(field, shape), members, unsettable);
                }
            }

            foreach (PropertyInfo property in t.GetProperties(Flags))
            {
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                {
                    Add(type, property.Name, property.PropertyType, shape => new ComponentMember(property, shape), members, unsettable);
                }
            }
        }

        return new ComponentDescriptor(type, members, unsettable);
    }

    private static void Add(
        Type owner,
        string name,
        Type memberType,
        Func<ValueShape, ComponentMember> create,
        Dictionary<string, ComponentMember> members,
        Dictionary<string, Type> unsettable)
    {
        if (members.ContainsKey(name) || unsettable.ContainsKey(name))
        {
            return;
        }

        if (name is TypeKey or EnabledKey)
        {
            throw new ArgumentException(
                $"{owner.FullName}.{name}: a loadable component cannot have a public member named \"{name}\"; files use that key for the component itself. Rename it.");
        }

        ValueShape? shape = ValueShape.Of(memberType);
        if (shape is null)
        {
            unsettable[name] = memberType;
        }
        else
        {
            members[name] = create(shape);
        }
    }
}
