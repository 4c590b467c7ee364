namespace Inkshield.Engine.Haptics;

/// <summary>Records each pattern in the runtime's trace as a "haptic" event, and nothing more.</summary>
public sealed class HeadlessHaptics : IHaptics
{
    private readonly Runtime _runtime;

    public HeadlessHaptics(Runtime runtime)
    {
        _runtime = runtime;
    }

    public void Play(string pattern) => _runtime.Trace.Record("haptic", pattern);
}
