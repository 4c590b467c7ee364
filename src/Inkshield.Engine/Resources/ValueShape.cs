using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.Resources;

/// <summary>What a member's type takes from a file; decides both how a value is read and its schema.</summary>
internal enum ValueKind
{
    Int32,
    Int64,
    Single,
    Double,
    Boolean,
    String,
    Enum,
    Vector2,
    Vector3,
    Color,
    LayerMask,
    Gradient,
    GameObject,
    Transform,
    Component,
    Template,
    MethodCall,
    Array,
    List,
}

/// <summary>
/// The shape of a value a template file can give to a member of a given .NET type. Only the types
/// listed here can be set from data; any other member stays out of reach of files.
/// </summary>
internal sealed class ValueShape
{
    private ValueShape(ValueKind kind, Type type, ValueShape? element)
    {
        Kind = kind;
        Type = type;
        Element = element;
        if (element is not null)
        {
            Collection = CollectionBuilder.For(type, element.Type);
        }
    }

    public ValueKind Kind { get; }

    /// <summary>The member's .NET type.</summary>
    public Type Type { get; }

    /// <summary>For arrays and lists, the shape of one item.</summary>
    public ValueShape? Element { get; }

    /// <summary>For arrays and lists, typed creation of the collection without per-item reflection.</summary>
    public CollectionBuilder? Collection { get; }

    public bool IsCollection => Element is not null;

    /// <summary>The shape for <paramref name="type"/>, or null when files cannot set a member of that type.</summary>
    public static ValueShape? Of(Type type)
    {
        ValueKind? scalar = ScalarKind(type);
        if (scalar is ValueKind kind)
        {
            return new ValueShape(kind, type, null);
        }

        if (type.IsSZArray)
        {
            return CollectionOf(ValueKind.Array, type, type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CollectionOf(ValueKind.List, type, type.GetGenericArguments()[0]);
        }

        return null;
    }

    private static ValueShape? CollectionOf(ValueKind kind, Type type, Type elementType)
    {
        // Collections of collections have no form in the format.
        ValueKind? itemKind = ScalarKind(elementType);
        return itemKind is ValueKind k ? new ValueShape(kind, type, new ValueShape(k, elementType, null)) : null;
    }

    private static ValueKind? ScalarKind(Type type)
    {
        if (type == typeof(int))
        {
            return ValueKind.Int32;
        }

        if (type == typeof(long))
        {
            return ValueKind.Int64;
        }

        if (type == typeof(float))
        {
            return ValueKind.Single;
        }

        if (type == typeof(double))
        {
            return ValueKind.Double;
        }

        if (type == typeof(bool))
        {
            return ValueKind.Boolean;
        }

        if (type == typeof(string))
        {
            return ValueKind.String;
        }

        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }

        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }

        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }

        if (type == typeof(Color))
        {
            return ValueKind.Color;
        }

        if (type == typeof(LayerMask))
        {
            return ValueKind.LayerMask;
        }

        if (type == typeof(Gradient))
        {
            return ValueKind.Gradient;
        }

        if (type == typeof(GameObject))
        {
            return ValueKind.GameObject;
        }

        if (type == typeof(Transform))
        {
            return ValueKind.Transform;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return ValueKind.Component;
        }

        if (type == typeof(Template))
        {
            return ValueKind.Template;
        }

        if (type == typeof(MethodCall))
        {
            return ValueKind.MethodCall;
        }

        return null;
    }
}
