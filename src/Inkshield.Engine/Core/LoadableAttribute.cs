namespace Inkshield.Engine.Core;

/// <summary>
/// Marks a component type that template and scene files may name in "type". Only marked types are
/// registered, so no data file can make the engine create an arbitrary .NET type.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LoadableAttribute : Attribute
{
}
