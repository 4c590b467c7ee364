namespace Inkshield.Engine.Haptics;

/// <summary>Records each pattern in the runtime's trace as a "haptic" event named after its kind, and nothing more.</summary>
public sealed class HeadlessHaptics : IHaptics
{
    // Looked up rather than formatted, since the drawing tick plays one every tenth of a second.
    private static readonly string[] s_names = Enum.GetNames<HapticKind>();

    private readonly Runtime _runtime;

    public HeadlessHaptics(Runtime runtime)
    {
        _runtime = runtime;
    }

    public void Play(HapticKind kind) => _runtime.Trace.Record("haptic", s_names[(int)kind]);
}
