namespace Inkshield.Engine.Routines;

/// <summary>
/// Yielded from a timed routine: resume after this many seconds of scaled time. Yielding null waits
/// one frame; yielding another <see cref="System.Collections.IEnumerator"/> runs it to its end first.
/// An instance holds no state of its own, so a routine may keep one and yield it repeatedly.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
