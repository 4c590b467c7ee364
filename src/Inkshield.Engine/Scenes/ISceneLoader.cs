using Inkshield.Engine.Core;

namespace Inkshield.Engine.Scenes;

/// <summary>Fills the scene with the content of the scene named <paramref name="name"/>.</summary>
public interface ISceneLoader
{
    void Load(string name, Scene scene);
}
