namespace Inkshield.Engine.Animation;

/// <summary>How a <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionKind
{
    /// <summary>The trigger is set; the transition that fires on it clears it.</summary>
    Trigger,
    IsTrue,
    IsFalse,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test of a transition on a named parameter of the <see cref="Animator"/>.</summary>
/// <param name="Threshold">What a number is compared with; unused by triggers and booleans.</param>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string Parameter, float Threshold)
{
    /// <summary>Tests the parameter's current value (0 when it was never set).</summary>
    public bool Holds(double value) => Kind switch
    {
        AnimatorConditionKind.Trigger or AnimatorConditionKind.IsTrue => value != 0d,
        AnimatorConditionKind.IsFalse => value == 0d,
        AnimatorConditionKind.Greater => value > Threshold,
        AnimatorConditionKind.Less => value < Threshold,
        AnimatorConditionKind.Equal => value == Threshold,
        AnimatorConditionKind.NotEqual => value != Threshold,
        _ => false,
    };
}
