namespace Inkshield.Engine.Animation;

/// <summary>A named state of a controller: the clip it plays and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, AnimationClip? clip)
    {
        Index = index;
        Name = name;
        Clip = clip;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>What the state plays; a state without a clip holds every property as it is.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Tested in file order, after the controller's transitions from any state.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal AnimatorTransition[] TransitionArray { get; set; } = [];
}
