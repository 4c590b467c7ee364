using Inkshield.Engine;
using Inkshield.Game;

namespace Inkshield.Soak;

/// <summary>
/// What the game holds at the start of an attempt, in the level's first frame: everything that a
/// leak would make grow from one attempt to the next.
/// </summary>
public sealed record SoakSnapshot(
    int Attempt,
    string Level,
    int WinSubscribers,
    int Bodies,
    int Objects,
    int Components,
    int Routines,
    int Tweens,
    int ScheduledCalls,
    int MainThreadQueue,
    long ManagedBytes)
{
    /// <summary>Counts the runtime's state; <paramref name="managedBytes"/> is measured after a full collection.</summary>
    public static SoakSnapshot Take(Runtime runtime, int attempt, string level, long managedBytes) => new(
        attempt,
        level,
        LevelController.WinActionSubscribers,
        runtime.Scene.Physics.BodyCount,
        runtime.Scene.ObjectCount,
        runtime.Scene.ComponentCount,
        runtime.Routines.Count,
        runtime.Tweens.Count,
        runtime.Scheduler.Count,
        runtime.MainThread.PendingCount,
        managedBytes);

    /// <summary>The counts alone, without the attempt, the level and the memory, to compare two attempts of one level.</summary>
    public string Counts =>
        $"win subscribers {WinSubscribers}, bodies {Bodies}, objects {Objects}, components {Components}, " +
        $"routines {Routines}, tweens {Tweens}, scheduled calls {ScheduledCalls}, main-thread queue {MainThreadQueue}";
}
