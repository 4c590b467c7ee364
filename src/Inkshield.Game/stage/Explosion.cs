using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>The explode step shared by the character, obstacles and targets: a burst left where the object was.</summary>
internal static class Explosion
{
    public const string Player = "Effects/ExplodePlayer";
    public const string Blue = "Effects/ExplodeBlue";

    /// <summary>Creates the effect at <paramref name="effect"/> at the owner's position, upright.</summary>
    public static void Spawn(Component owner, string effect)
    {
        ResourceStore? store = owner.Runtime.Options.Resources;
        if (store == null)
        {
            return;
        }

        try
        {
            store.LoadTemplate(effect).Instantiate(owner.Scene, owner.Transform.Position, 0f);
        }
        catch (TemplateException e)
        {
            // The verdict matters more than the effect: report the missing effect and go on.
            owner.Runtime.Log.Error($"Cannot show the explosion: {e.Message}");
        }
    }
}
