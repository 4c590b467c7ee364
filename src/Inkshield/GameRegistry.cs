using Inkshield.Engine.Resources;
using Inkshield.Game;

namespace Inkshield;

/// <summary>The component types data files may name: the engine's built-ins and the game's own.</summary>
public static class GameRegistry
{
    public static ComponentRegistry Create()
    {
        ComponentRegistry registry = ComponentRegistry.CreateDefault();
        GameComponents.RegisterInto(registry);
        return registry;
    }
}
