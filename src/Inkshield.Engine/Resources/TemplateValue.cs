using System.Reflection;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>
/// A member value of a parsed file, converted once when the file was read. Instantiating only asks
/// it for the object to store: a shared immutable value, a fresh copy of a collection, or a
/// reference into the instance being built.
/// </summary>
internal abstract class TemplateValue
{
    public abstract object? Produce(InstanceState instance);

    /// <summary>Numbers, strings, enums, vectors, colours, masks, gradients: shared by every instance.</summary>
    public sealed class Constant(object? value) : TemplateValue
    {
        public object? Value { get; } = value;

        public override object? Produce(InstanceState instance) => Value;
    }

    /// <summary>A collection of constants, copied for each instance so that no two share a mutable array or list.</summary>
    public sealed class CopiedCollection(Array items, CollectionBuilder builder, bool asList) : TemplateValue
    {
        public override object? Produce(InstanceState instance) => builder.Copy(items, asList);
    }

    /// <summary>A collection holding references or calls, built anew for each instance.</summary>
    public sealed class BuiltCollection(TemplateValue[] items, CollectionBuilder builder, bool asList) : TemplateValue
    {
        public override object? Produce(InstanceState instance)
        {
            Array array = builder.NewArray(items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                builder.Set(array, i, items[i].Produce(instance));
            }

            return asList ? builder.Copy(array, asList: true) : array;
        }
    }

    /// <summary>"#id" into a GameObject field.</summary>
    public sealed class ObjectReference(int slot) : TemplateValue
    {
        public override object? Produce(InstanceState instance) => instance.Objects[slot];
    }

    /// <summary>"#id" into a Transform field.</summary>
    public sealed class TransformReference(int slot) : TemplateValue
    {
        public override object? Produce(InstanceState instance) => instance.Objects[slot].Transform;
    }

    /// <summary>"#id" into a component field: the first component of the field's type on that object.</summary>
    public sealed class ComponentReference(int slot, Type type) : TemplateValue
    {
        public override object? Produce(InstanceState instance) => instance.Objects[slot].GetComponent(type);
    }

    /// <summary>
    /// A template path. The template is loaded after the file that names it, so a prefab may name
    /// itself (a spawner that spawns its own kind); <see cref="Resolved"/> is set before the load returns.
    /// </summary>
    public sealed class TemplateReference(string path) : TemplateValue
    {
        public string Path { get; } = path;

        public Template? Resolved { get; set; }

        public override object? Produce(InstanceState instance) => Resolved;
    }

    /// <summary>{"target": "#id", "component": ..., "method": ...}: a call bound to the instance's component.</summary>
    public sealed class Call(int slot, Type componentType, MethodInfo method) : TemplateValue
    {
        public override object? Produce(InstanceState instance)
        {
            Component target = instance.Objects[slot].GetComponent(componentType)!;
            return new MethodCall(target, method.Name, method.CreateDelegate<Action>(target));
        }
    }
}
