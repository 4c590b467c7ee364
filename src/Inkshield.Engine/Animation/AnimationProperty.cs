namespace Inkshield.Engine.Animation;

/// <summary>What an <see cref="AnimationTrack"/> animates on its target object.</summary>
/// <remarks>
/// Every property but <see cref="Sprite"/> is layered over what the rest of the game sets: a
/// position or rotation key is an offset added to it, a scale, opacity or colour key a factor it is
/// multiplied by. So a key of scale 1 or offset 0 leaves the object as the scene made it, and an
/// animated object can still be moved, flipped or faded by other code.
/// </remarks>
public enum AnimationProperty
{
    /// <summary>The sprite path of the object's <c>SpriteRenderer</c>, else of its UI <c>Image</c>; steps from key to key.</summary>
    Sprite,

    /// <summary>An offset [x, y] added to the local position.</summary>
    Position,

    /// <summary>Degrees added to the local rotation.</summary>
    Rotation,

    /// <summary>A factor [x, y] (or one number for both) of the local scale.</summary>
    Scale,

    /// <summary>A factor of the colour's alpha, of the <c>SpriteRenderer</c> or else of the UI graphic.</summary>
    Opacity,

    /// <summary>A colour "#rrggbb(aa)" that tints the <c>SpriteRenderer</c> or else the UI graphic, channel by channel.</summary>
    Color,
}
