using System.Numerics;
using Inkshield.Engine.Tweens;

namespace Inkshield.Engine.Animation;

/// <summary>
/// The keys of one property of one object (the animator's own, or a child named by
/// <see cref="Target"/>), in time order.
/// </summary>
/// <remarks>
/// A track whose first key comes after time 0 starts from the value its property had when the
/// state began, so a press can shrink a button from wherever an earlier animation left it. Before
/// its first key a sprite track leaves the sprite as it is.
/// </remarks>
public sealed class AnimationTrack
{
    internal AnimationTrack(string target, AnimationProperty property, AnimationKey[] keys, int channel)
    {
        Target = target;
        Property = property;
        KeyArray = keys;
        Channel = channel;
    }

    /// <summary>The name of the child it animates (searched depth-first), or "" for the animator's own object.</summary>
    public string Target { get; }

    public AnimationProperty Property { get; }

    public IReadOnlyList<AnimationKey> Keys => KeyArray;

    /// <summary>True when the track starts from the value the property had when the state began.</summary>
    public bool StartsFromCurrent => KeyArray[0].Time > 0f;

    internal AnimationKey[] KeyArray { get; }

    /// <summary>The index of the (target, property) pair among the controller's channels.</summary>
    internal int Channel { get; }

    /// <summary>For a sprite track, its index among the controller's sprite tracks; -1 otherwise.</summary>
    internal int SpriteSlot { get; init; } = -1;

    /// <summary>The property's value at <paramref name="time"/> into the clip; <paramref name="start"/> is its value when the state began.</summary>
    public Vector4 Evaluate(float time, Vector4 start)
    {
        AnimationKey[] keys = KeyArray;
        AnimationKey first = keys[0];
        if (time <= first.Time)
        {
            return first.Time <= 0f ? first.Value : Vector4.Lerp(start, first.Value, Eased(first.Ease, time / first.Time));
        }

        for (int i = 1; i < keys.Length; i++)
        {
            AnimationKey next = keys[i];
            if (time < next.Time)
            {
                AnimationKey previous = keys[i - 1];
                float u = (time - previous.Time) / (next.Time - previous.Time);
                return Vector4.Lerp(previous.Value, next.Value, Eased(next.Ease, u));
            }
        }

        return keys[^1].Value;
    }

    /// <summary>The index of the key a sprite track shows at <paramref name="time"/>, or -1 before its first key.</summary>
    public int StepIndex(float time)
    {
        AnimationKey[] keys = KeyArray;
        int shown = -1;
        for (int i = 0; i < keys.Length && keys[i].Time <= time; i++)
        {
            shown = i;
        }

        return shown;
    }

    private static float Eased(Ease ease, float u) => EaseCurves.Evaluate(ease, Math.Clamp(u, 0f, 1f));
}
