using System.Reflection;
using System.Xml.Linq;
using Inkshield.Backends.Raylib;
using Inkshield.Engine;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Architecture;

/// <summary>
/// The layers as the projects draw them: the engine core knows no window library, no backend, no
/// platform and no game; the platform knows no window; the window backend knows no platform (it
/// draws the platform's overlays through the core's frame hooks); the game knows no backend (the
/// executable picks one). Each project is held to it twice: what its project file asks for, and what its
/// built assembly refers to (a reference can also arrive through shared build files).
/// </summary>
public sealed class LayerTests
{
    private const string WindowLibrary = "Raylib-cs";
    private const string Backend = "Inkshield.Backends.Raylib";
    private const string PlatformLayer = "Inkshield.Platform";
    private const string GameLayer = "Inkshield.Game";

    // The executable's project is "Inkshield", its assembly "inkshield".
    private const string Executable = "Inkshield";

    public static TheoryData<string, string[]> Layers => new()
    {
        { "Inkshield.Engine", [WindowLibrary, Backend, PlatformLayer, GameLayer, Executable] },
        { PlatformLayer, [WindowLibrary, Backend, GameLayer, Executable] },
        { Backend, [PlatformLayer, GameLayer, Executable] },
        { GameLayer, [WindowLibrary, Backend, Executable] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_project_asks_for_nothing_above_it(string project, string[] forbidden)
    {
        string file = Repository.PathOf($"src/{project}/{project}.csproj");
        string[] referenced = ProjectReferences(file);
        Assert.DoesNotContain(referenced, r => forbidden.Contains(r, StringComparer.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_assembly_refers_to_nothing_above_it(string project, string[] forbidden)
    {
        string[] referenced = [.. AssemblyOf(project).GetReferencedAssemblies().Select(a => a.Name!)];
        Assert.DoesNotContain(referenced, r => forbidden.Contains(r, StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_project_reader_sees_packages_and_projects()
    {
        // The check above passes trivially if the reader finds nothing; the window backend names
        // both kinds.
        string[] referenced = ProjectReferences(Repository.PathOf($"src/{Backend}/{Backend}.csproj"));
        Assert.Contains(WindowLibrary, referenced);
        Assert.Contains("Inkshield.Engine", referenced);
    }

    /// <summary>The packages and projects <paramref name="csproj"/> references, by package id and project name.</summary>
    private static string[] ProjectReferences(string csproj)
    {
        XDocument project = XDocument.Load(csproj);
        IEnumerable<string> packages = project.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "");
        IEnumerable<string> projects = project.Descendants("ProjectReference")
            .Select(e => Path.GetFileNameWithoutExtension(((string?)e.Attribute("Include") ?? "").Replace('\\', '/')));
        return [.. packages.Concat(projects)];
    }

    private static Assembly AssemblyOf(string project) => project switch
    {
        "Inkshield.Engine" => typeof(Runtime).Assembly,
        PlatformLayer => typeof(PlatformServices).Assembly,
        Backend => typeof(RaylibHost).Assembly,
        GameLayer => typeof(GameController).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(project), project, "Not a layer this test knows."),
    };
}
