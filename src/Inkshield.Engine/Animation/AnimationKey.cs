using System.Numerics;
using Inkshield.Engine.Tweens;

namespace Inkshield.Engine.Animation;

/// <summary>
/// One keyframe of a track: at <see cref="Time"/> seconds into the clip the property reaches
/// <see cref="Value"/> (or shows <see cref="Sprite"/>), arriving along <see cref="Ease"/> from the
/// key before.
/// </summary>
/// <param name="Value">Packed by property: an offset or scale in X and Y, degrees or opacity in X, a colour as R, G, B, A.</param>
public readonly record struct AnimationKey(float Time, Vector4 Value, string? Sprite, Ease Ease);
