using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// Scrolls a renderer's pattern without end (water, a conveyor, drifting sand) and can recolour it.
/// The offset is the game time times the speeds, so every surface with the same speeds moves in
/// step, and it stands still while the time scale is 0.
/// </summary>
[Loadable]
public sealed class TextureScroll : Component
{
    /// <summary>Pattern widths per second.</summary>
    public float ScrollX = 0.5f;

    /// <summary>Pattern heights per second.</summary>
    public float ScrollY = 0.5f;

    /// <summary>The renderer whose pattern moves.</summary>
    public Renderer? rend;

    /// <summary>Tints <see cref="rend"/>: the water of a level can turn muddy or clear.</summary>
    public void ChangeWaterColor(Color color)
    {
        if (rend != null)
        {
            rend.color = color;
        }
    }

    /// <summary>The offset of a pattern scrolled at these speeds, at this moment of game time.</summary>
    internal static Vector2 OffsetAt(double time, float scrollX, float scrollY) =>
        new((float)(time * scrollX), (float)(time * scrollY));

    /// <summary>One line naming the object when its renderer is missing; false then.</summary>
    internal static bool HasRenderer(Component owner, Renderer? rend)
    {
        if (rend != null)
        {
            return true;
        }

        owner.Runtime.Log.Error($"{owner.GetType().Name} on '{owner.Name}' has no \"rend\": set it to the renderer to scroll (\"#id\" of an object with a SpriteRenderer or LineRenderer).");
        return false;
    }

    protected override void Start()
    {
        HasRenderer(this, rend);
    }

    protected override void Update()
    {
        if (rend != null)
        {
            rend.textureOffset = OffsetAt(Runtime.Time.TimeSinceStart, ScrollX, ScrollY);
        }
    }
}
