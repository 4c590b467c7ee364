namespace Inkshield.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It fires when all its conditions hold and,
/// if it has an exit time, once the state has played that far.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The <see cref="From"/> of a transition from any state.</summary>
    public const int AnyState = -1;

    internal AnimatorTransition(int from, int to, float exitTime, AnimatorCondition[] conditions, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        ExitTime = exitTime;
        ConditionArray = conditions;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The index of the state it leaves, or <see cref="AnyState"/>.</summary>
    public int From { get; }

    /// <summary>The index of the state it enters.</summary>
    public int To { get; }

    /// <summary>
    /// How far the state must have played, in clip lengths (1 is the end of its clip once, 2 twice
    /// round a loop), or NaN when the transition does not wait.
    /// </summary>
    public float ExitTime { get; }

    public bool HasExitTime => !float.IsNaN(ExitTime);

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    internal AnimatorCondition[] ConditionArray { get; }

    /// <summary>A transition from any state may restart the state it leads to; off by default.</summary>
    public bool CanTransitionToSelf { get; }
}
