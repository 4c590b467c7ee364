using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>The explode step shared by the character, obstacles and targets: a burst left where the object was.</summary>
internal static class Explosion
{
    public const string Player = "Effects/ExplodePlayer";
    public const string Blue = "Effects/ExplodeBlue";

    /// <summary>
    /// Builds one instance of the effect ahead for the owner's scene, so that its explosion in play
    /// hands out a ready instance; called when the owner wakes with its level. A missing effect is
    /// reported by <see cref="Spawn"/> when one is due, not here.
    /// </summary>
    public static void Reserve(Component owner, string effect)
    {
        ResourceStore? store = owner.Runtime.Options.Resources;
        if (store == null)
        {
            return;
        }

        try
        {
            store.LoadTemplate(effect).Reserve(owner.Scene, 1);
        }
        catch (TemplateException)
        {
            // Spawn says what is wrong with the effect if the owner ever explodes.
        }
    }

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
