using Inkshield.Engine.Core;

namespace Inkshield.Engine.Scenes;

/// <summary>
/// Scenes built by code under a name (test scenes, a host's own stage), falling back to another
/// loader, usually the scene files, for every other name.
/// </summary>
public sealed class SceneCatalog : ISceneLoader
{
    private readonly Dictionary<string, Action<Scene>> _codeScenes = new(StringComparer.Ordinal);
    private readonly ISceneLoader _fallback;

    public SceneCatalog(ISceneLoader fallback)
    {
        _fallback = fallback;
    }

    /// <summary>Builds the scene <paramref name="name"/> by code instead of through the fallback.</summary>
    public void Define(string name, Action<Scene> build) => _codeScenes[name] = build;

    public Action<Scene> Prepare(string name) =>
        _codeScenes.TryGetValue(name, out Action<Scene>? build) ? build : _fallback.Prepare(name);
}
