using Inkshield.Engine.Tweens;

namespace Inkshield.Engine.UI;

/// <summary>Tweens of interface graphics.</summary>
public static class GraphicTweens
{
    /// <summary>Fades the graphic's opacity (its colour's alpha) to <paramref name="opacity"/>.</summary>
    public static Tween FadeTo(this Graphic graphic, float opacity, float duration)
    {
        var tween = TweenValues.Of(graphic, () => graphic.opacity, a => graphic.opacity = a, opacity, duration);
        return graphic.Runtime.Tweens.Add(tween);
    }
}
