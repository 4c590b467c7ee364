using Inkshield.Engine.Core;
using Inkshield.Engine.Scenes;

namespace Inkshield.Engine.Resources;

/// <summary>Loads scene <c>name</c> from <c>Scenes/&lt;name&gt;.json</c> through the store and instantiates all its objects.</summary>
public sealed class TemplateSceneLoader : ISceneLoader
{
    public const string Folder = "Scenes";

    private readonly ResourceStore _store;

    public TemplateSceneLoader(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>
    /// The whole file is parsed and checked before the first object is created, so a scene with a
    /// fault creates nothing.
    /// </summary>
    /// <exception cref="TemplateException">The scene file or a template it needs is missing or wrong.</exception>
    public Action<Scene> Prepare(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Template template = _store.LoadTemplate($"{Folder}/{name}");
        return template.InstantiateAll;
    }
}
