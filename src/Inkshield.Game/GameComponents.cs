using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>The game's loadable components: every [Loadable] component of this assembly.</summary>
public static class GameComponents
{
    public static void RegisterInto(ComponentRegistry registry) => registry.RegisterAssembly(typeof(GameComponents).Assembly);
}
