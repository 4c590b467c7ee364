using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// When the window's frames run, and how often. A frame whose picture would be the one already on
/// screen is neither drawn nor shown: instead of presenting it the window waits for its next event
/// (a key, the pointer, a change of focus or size) for up to <see cref="StillTick"/>, so a still
/// picture (a paused level, a panel over a frozen scene) costs a few small frames a second and a
/// click is answered by the very next frame. A window in the background (without the focus it once
/// had, minimised or hidden) draws at most <see cref="AwayFrameRate"/> frames a second.
/// </summary>
/// <remarks>
/// The frames are paced here rather than by raylib, whose wait spends its last twentieth awake,
/// reading the clock in a loop: for a frame that takes a millisecond to make, that is most of the
/// CPU it costs. Here the window sleeps until the next frame is due, each due a period after the
/// last, so the rate holds however the sleeps round.
/// </remarks>
internal sealed class FramePacer
{
    /// <summary>Frames a second at most while the window is away from the player.</summary>
    public const int AwayFrameRate = 10;

    /// <summary>The longest a still picture waits for an event before its next frame runs (timers, loads).</summary>
    public static readonly TimeSpan StillTick = TimeSpan.FromSeconds(1.0 / AwayFrameRate);

    // Frames a second at least while music streams.
    private const int FeedingRate = 60;

    private readonly bool _wallClock;
    private readonly EventWait? _wait;
    private int _rate = -1;
    private long _lastFrame;

    // When the frame now running was due to start, in Stopwatch ticks; 0 until one was.
    private long _due;

    /// <param name="wallClock">
    /// True when frames follow the wall clock; false when they are driven one by one with a fixed
    /// time (tests), where a still frame is skipped without waiting.
    /// </param>
    public FramePacer(bool wallClock)
    {
        _wallClock = wallClock;
        _wait = wallClock ? EventWait.Find() : null;
        RL.SetTargetFPS(0);
    }

    /// <summary>
    /// Sets the rate the frames shown are paced to: <paramref name="targetRate"/> (0: as fast as
    /// they come), held to <see cref="AwayFrameRate"/> while <paramref name="away"/>, and none at
    /// all before the first picture, which goes out as soon as it is drawn.
    /// </summary>
    public void Pace(int targetRate, bool away, bool pictureShown)
    {
        int rate = !pictureShown ? 0 : Math.Max(0, _wallClock ? targetRate : 0);
        if (away && pictureShown)
        {
            rate = rate == 0 ? AwayFrameRate : Math.Min(rate, AwayFrameRate);
        }

        if (rate != _rate)
        {
            _rate = rate;
            _due = 0;
        }
    }

    /// <summary>
    /// After a frame was shown: sleeps until the next is due at the paced rate, then takes the
    /// window's events, as showing a frame does, so the next frame reads what arrived meanwhile.
    /// After a late frame the next starts at once, and the ones after it keep their period.
    /// </summary>
    public void Shown()
    {
        if (_rate <= 0)
        {
            return;
        }

        long period = Stopwatch.Frequency / _rate;
        long now = Stopwatch.GetTimestamp();
        long started = _due != 0 ? _due : _lastFrame != 0 ? _lastFrame : now;
        _due = Math.Max(started + period, now);
        int milliseconds = (int)((_due - now) * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0)
        {
            Thread.Sleep(milliseconds);
            RL.PollInputEvents();
        }
    }

    /// <summary>Seconds since the frame before began, at most 0.25; the first frame is 0.</summary>
    public float FrameTime()
    {
        long now = Stopwatch.GetTimestamp();
        float dt = _lastFrame == 0 ? 0f : (float)((now - _lastFrame) / (double)Stopwatch.Frequency);
        _lastFrame = now;
        return Math.Clamp(dt, 0f, 0.25f);
    }

    /// <summary>
    /// In place of showing a frame that changed nothing: takes the events as showing a frame
    /// would, then waits for the window's next event, up to <see cref="StillTick"/> (or as long as
    /// the paced rate asks, if longer); the next frame reads what arrived. While
    /// <paramref name="feedingAudio"/>, the wait is one frame of the paced rate at most: a music
    /// stream holds only two buffers of a thirtieth of a second each, and would fall silent
    /// between frames further apart.
    /// </summary>
    public void Still(bool feedingAudio)
    {
        RL.PollInputEvents();
        if (!_wallClock)
        {
            return;
        }

        double frame = 1.0 / (_rate > 0 ? _rate : FeedingRate);
        double wait = feedingAudio ? Math.Min(frame, 1.0 / FeedingRate) : Math.Max(StillTick.TotalSeconds, frame);
        if (_wait is { } events)
        {
            events.Wait(wait);
            return;
        }

        // Without the windowing library's own wait: short naps, each followed by a look at the
        // pointer, so a click still ends the wait within a few milliseconds.
        long until = Stopwatch.GetTimestamp() + (long)(wait * Stopwatch.Frequency);
        Vector2 at = RL.GetMousePosition();
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(4);
            RL.PollInputEvents();
            if (RL.IsMouseButtonDown(MouseButton.Left) || RL.GetMousePosition() != at)
            {
                return;
            }
        }
    }
}
