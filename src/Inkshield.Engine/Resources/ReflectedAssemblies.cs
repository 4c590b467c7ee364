namespace Inkshield.Engine.Resources;

/// <summary>
/// Why the reflection that finds, describes and fills components is safe in a natively compiled
/// build, whose compiler otherwise drops whatever code does not name directly.
/// </summary>
internal static class ReflectedAssemblies
{
    public const string Kept =
        "Components are found, described and filled through reflection over their assemblies; a natively compiled build keeps those assemblies whole (TrimmerRootAssembly in Native.props), so every type and member looked up here is there.";
}
