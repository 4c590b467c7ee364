/*
 * Builds tweens that reach a transform through a getter and a setter, and adds them to the
 * runtime's runner; since they first advance next frame, the caller can still set ease or delay on
 * the result.
 */
using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Tweens;

/// <summary>Tweens of a scene object's world position and uniform scale.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector2 position, float duration)
    {
        // The tween's target is the game object, so TweenRunner.KillAll finds it by that, not by
        // the transform.
        var tween = TweenValues.Of(transform.GameObject, () => transform.Position, p => transform.Position = p, position, duration);
        return transform.GameObject.Scene.Runtime.Tweens.Add(tween);
    }

    public static Tween ScaleTo(this Transform transform, float scale, float duration)
    {
        var tween = TweenValues.Of(
            transform.GameObject, () => transform.LocalScale, s => transform.LocalScale = s, new Vector2(scale, scale), duration);
        return transform.GameObject.Scene.Runtime.Tweens.Add(tween);
    }
}
