using System.Reflection;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>A public field or settable property of a loadable component that a file can set.</summary>
internal sealed class ComponentMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public ComponentMember(FieldInfo field, ValueShape shape)
    {
        _field = field;
        Name = field.Name;
        Shape = shape;
    }

    public ComponentMember(PropertyInfo property, ValueShape shape)
    {
        _property = property;
        Name = property.Name;
        Shape = shape;
    }

    public string Name { get; }

    public ValueShape Shape { get; }

    public void Set(Component target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            // Unwrapped, so a setter that refuses a value reports its own exception.
            _property!.SetValue(target, value, BindingFlags.DoNotWrapExceptions, binder: null, index: null, culture: null);
        }
    }
}
