using System.Reflection;
using System.Runtime.CompilerServices;

namespace Inkshield;

/// <summary>The game's version, as the build stamped it, and the kind of build running.</summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"native" for the natively compiled build players get, "JIT" for one run by the .NET runtime.</summary>
    public static string Build => RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native";

    public static string WindowTitle => $"Inkshield {Number}";
}
