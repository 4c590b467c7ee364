using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Tweens;

/// <summary>
/// An animation of one value from where it stands when the tween begins (after its delay) to a
/// target, over a duration in scaled seconds, with an ease and a completion callback. A tween dies
/// silently, without completing, when its target object is destroyed.
/// </summary>
public abstract class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    private const float Slack = 1e-5f;

    private float _elapsed;
    private bool _begun;
    private Action? _onComplete;

    protected Tween(EngineObject target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public EngineObject Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>False once the tween has completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>The frame the tween was created in; it first advances in the frame after.</summary>
    internal long CreatedFrame { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Sets the callback run once, in the frame the tween reaches its end.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && EngineObject.IsAlive(Target))
        {
            if (!_begun)
            {
                Begin();
            }

            Apply(1f);
            Finish();
            return;
        }

        IsActive = false;
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end; beyond for back eases).</summary>
    protected abstract void Apply(float eased);

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return;
        }

        if (!EngineObject.IsAlive(Target))
        {
            IsActive = false;
            return;
        }

        _elapsed += IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (_elapsed + Slack < Delay)
        {
            return;
        }

        if (!_begun)
        {
            _begun = true;
            Begin();
        }

        float progress = Duration <= 0f ? 1f : Math.Clamp((_elapsed - Delay) / Duration, 0f, 1f);
        if (progress + Slack >= 1f)
        {
            Apply(1f);
            Finish();
            return;
        }

        Apply(EaseCurves.Evaluate(Ease, progress));
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}

/// <summary>
/// A tween of one value reached through a getter and a setter, blended by a linear interpolation
/// (eased progress beyond 0..1 overshoots, as the back eases want).
/// </summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly T _to;
    private T _from;

    public ValueTween(EngineObject target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> interpolate)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _interpolate = interpolate;
    }

    protected override void Begin() => _from = _get();

    protected override void Apply(float eased) => _set(_interpolate(_from, _to, eased));
}

/// <summary>The interpolations tweens use for the engine's value types.</summary>
public static class TweenValues
{
    public static readonly Func<float, float, float, float> FloatLerp = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2Lerp = static (a, b, t) => a + ((b - a) * t);

    public static ValueTween<float> Of(EngineObject target, Func<float> get, Action<float> set, float to, float duration) =>
        new(target, get, set, to, duration, FloatLerp);

    public static ValueTween<Vector2> Of(EngineObject target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        new(target, get, set, to, duration, Vector2Lerp);
}
