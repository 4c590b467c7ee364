namespace Inkshield.Engine.Physics;

/// <summary>
/// Bytes the physics library allocated inside its own steps since its world was made (its
/// continuous collision pass allocates for every time-of-impact test, for instance), its search for
/// the new contacts of bodies moved by game code included, so that a measurement can tell the
/// engine's allocations from the library's.
/// </summary>
public sealed class LibraryAllocationMeter
{
    private long _openedAt;

    public long StepBytes { get; private set; }

    internal void Open() => _openedAt = GC.GetAllocatedBytesForCurrentThread();

    internal void Close() => StepBytes += GC.GetAllocatedBytesForCurrentThread() - _openedAt;
}
