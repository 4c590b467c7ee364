/*
 * Holds a runtime's tweens in the order they were added and moves each one forward once per frame.
 * Add stamps a tween with the current frame, and Advance skips it until the frame number changes.
 * Tweens that complete, are killed or lose their target only turn inactive; the sweep at the end
 * of Advance drops them from the list.
 */
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Tweens;

/// <summary>Advances every tween of a runtime once a frame, after the timed routines.</summary>
public sealed class TweenRunner
{
    private static readonly Predicate<Tween> s_isFinished = t => !t.IsActive;

    private readonly List<Tween> _tweens = new();
    private readonly Runtime _runtime;

    internal TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// Counts active tweens only, because killed ones stay in the list until the next sweep.
    /// </summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (Tween t in _tweens)
            {
                if (t.IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Starts a tween; it first advances in the next frame.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        _runtime.MainThread.AssertMainThread("TweenRunner.Add");
        tween.CreatedFrame = _runtime.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>, optionally completing them.</summary>
    public void KillAll(EngineObject target, bool complete = false)
    {
        _runtime.MainThread.AssertMainThread("TweenRunner.KillAll");
        foreach (Tween t in _tweens)
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
            }
        }
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        long frame = _runtime.Time.FrameCount;
        // Completion callbacks may add tweens while this loop runs; they land past this count, and
        // nothing is removed before the loop ends, so the indexes stay valid.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.CreatedFrame == frame)
            {
                continue;
            }

            try
            {
                t.Advance(scaledDelta, unscaledDelta);
            }
            catch (Exception e)
            {
                // Without this, a tween whose getter or setter throws would stay active and could
                // throw again every frame. If the completion callback threw, the tween is already
                // inactive and this does nothing.
                t.Kill();
                _runtime.ReportException(e, "a tween's completion");
            }
        }

        _tweens.RemoveAll(s_isFinished);
    }
}
