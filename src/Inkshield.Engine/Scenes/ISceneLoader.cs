using Inkshield.Engine.Core;

namespace Inkshield.Engine.Scenes;

/// <summary>Knows how to build each scene by name.</summary>
public interface ISceneLoader
{
    /// <summary>
    /// Reads and checks everything the scene <paramref name="name"/> needs without touching the live
    /// scene, and returns the step that fills the scene once the old content is gone. Throws for a
    /// missing or faulty scene, so a bad load leaves the current scene playing.
    /// </summary>
    Action<Scene> Prepare(string name);
}
