namespace Inkshield.Engine.Animation;

/// <summary>
/// A timeline of keyframed tracks. A looping clip wraps round its duration; a one-shot clip holds
/// its last keys once it has played.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float duration, bool loop, AnimationTrack[] tracks)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
        TrackArray = tracks;
    }

    public string Name { get; }

    /// <summary>Seconds; 0 for a clip that only sets values.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => TrackArray;

    internal AnimationTrack[] TrackArray { get; }

    /// <summary>The time within the clip after <paramref name="stateTime"/> seconds of playing it.</summary>
    public float LocalTime(float stateTime)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }

        if (!Loop)
        {
            return Math.Min(stateTime, Duration);
        }

        float t = stateTime % Duration;
        return t < 0f ? t + Duration : t;
    }

    /// <summary>How many clip lengths <paramref name="stateTime"/> makes (a clip of no length is over at once).</summary>
    public float NormalizedTime(float stateTime) => Duration <= 0f ? Math.Max(1f, stateTime) : stateTime / Duration;
}
