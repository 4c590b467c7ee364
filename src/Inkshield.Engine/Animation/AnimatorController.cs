using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Animation;

/// <summary>
/// A state machine for <see cref="Animator"/>s: named states that play clips, and the transitions
/// between them. It is immutable and shared by every animator that names it; each animator keeps
/// its own current state and parameters. Read one from a file with
/// <see cref="ResourceStore.LoadAnimatorController"/> or <see cref="Parse"/> (the format is on
/// <see cref="AnimatorControllerParser"/>).
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _anyState;

    internal AnimatorController(string file, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState, ChannelKey[] channels, int spriteTracks)
    {
        File = file;
        _states = states;
        DefaultState = states[defaultState];
        _anyState = anyState;
        Channels = channels;
        SpriteTrackCount = spriteTracks;
    }

    /// <summary>The file it was read from, such as "Animators/button.json".</summary>
    public string File { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator starts in, and returns to when it is enabled again.</summary>
    public AnimatorState DefaultState { get; }

    /// <summary>Tested before the current state's own transitions, in file order.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Every (target, property) pair some track animates: what an animator binds to objects.</summary>
    internal ChannelKey[] Channels { get; }

    /// <summary>How many sprite tracks there are; each animator resolves their "#frame" keys once.</summary>
    internal int SpriteTrackCount { get; }

    internal AnimatorState StateAt(int index) => _states[index];

    internal AnimatorTransition[] AnyStateArray => _anyState;

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Reads a controller from JSON text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="TemplateException">The text is not a valid controller.</exception>
    public static AnimatorController Parse(string json, string file) =>
        AnimatorControllerParser.Parse(System.Text.Encoding.UTF8.GetBytes(json), file);

    internal readonly record struct ChannelKey(string Target, AnimationProperty Property);
}
