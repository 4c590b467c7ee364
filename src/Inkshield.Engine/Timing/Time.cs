namespace Inkshield.Engine.Timing;

/// <summary>
/// The clock of one runtime. Every duration the game reads comes from here, handed in by the host
/// each frame, so a headless run with a fixed frame length repeats exactly.
/// </summary>
public sealed class Time
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    public Time()
    {
        Pauses = new TimePause(this);
    }

    /// <summary>Scaled seconds of the current frame (inside a physics step: <see cref="FixedDeltaTime"/>).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Scaled seconds of physics simulated so far (a whole number of steps).</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; private set; }

    /// <summary>True while the frame runs its physics steps.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The frame rate the host aims for; the window backend paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The holds that freeze scaled time (a pause menu, a lost focus); releasing the last restores the scale.</summary>
    public TimePause Pauses { get; }

    /// <summary>Multiplies scaled time; 0 freezes physics steps, scaled waits and tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += FrameDeltaTime;
    }
}
