using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A character's shadow lies on what is under it: each frame it is placed where a ray down from
/// the character's feet meets the ground, flat whatever the character's tumble, and it is gone
/// while nothing is near enough below (a pup hanging in mid-air casts none).
/// </summary>
[Loadable]
public sealed class GroundShadow : Component
{
    /// <summary>The shadow's own object, a child of the character.</summary>
    public GameObject? shadow;

    /// <summary>What a shadow falls on.</summary>
    public LayerMask groundMask;

    /// <summary>From the character's origin down to its feet, in metres.</summary>
    public float feet = 0.85f;

    /// <summary>How far below the feet the ground may be and still take the shadow, in metres.</summary>
    public float reach = 0.6f;

    protected override void Update()
    {
        if (shadow == null)
        {
            return;
        }

        Vector2 from = Transform.Position - new Vector2(0f, feet * 0.5f);
        RaycastHit2D hit = Scene.Physics.Raycast(from, -Vector2.UnitY, (feet * 0.5f) + reach, groundMask);
        bool shown = hit.Collider is not null;
        if (shown != shadow.ActiveSelf)
        {
            shadow.SetActive(shown);
        }

        if (shown)
        {
            shadow.Transform.Position = hit.Point;
            shadow.Transform.Rotation = 0f;
        }
    }
}
