using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Tweens;

namespace Inkshield.Game;

/// <summary>The check mark of a won level: it pops in when shown and shrinks to nothing when hidden.</summary>
[Loadable]
public sealed class Tick : Component
{
    public const float PopDelaySeconds = 0.2f;
    public const float PopSeconds = 0.25f;

    private Tween? _pop;

    protected override void OnEnable()
    {
        _pop = Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack).SetDelay(PopDelaySeconds);
    }

    protected override void OnDisable()
    {
        // A pop still running would keep growing the hidden mark; the next showing must start from nothing.
        _pop?.Kill();
        _pop = null;
        Transform.LocalScale = Vector2.Zero;
    }
}
