/*
 * Splits an engine frame into phases and gives each phase two spellings, the engine call it covers
 * for the report and a snake_case key for the JSON output. Both lookups switch over the same enum
 * and hold no state, so a new phase needs an arm in each.
 */
namespace Inkshield.Bench;

/// <summary>The parts of a frame the phase probe counts separately, in the order a frame runs them.</summary>
internal enum FramePhase
{
    MainThreadQueue,
    Pointer,
    Starts,
    FixedUpdates,
    /// <summary>
    /// The five phases from here to StepContacts belong to a physics step, not to a frame: 0.02 s
    /// steps in 1/60 s frames give three steps in five frames, so some frames have none.
    /// </summary>
    StepPrepare,
    StepBeforeBodies,
    /// <summary>
    /// Time inside the Aether library, kept apart from the engine's own work around it.
    /// </summary>
    WorldStep,
    StepSyncBodies,
    StepContacts,
    Updates,
    Scheduler,
    Routines,
    Tweens,
    /// <summary>
    /// One total over all calls, so its last place here does not mean the work happens only at a
    /// frame's end.
    /// </summary>
    StructuralChanges,
}

/// <summary>
/// A phase without an arm does not throw: it falls back to its enum identifier, so its JSON key
/// would be PascalCase among snake_case ones.
/// </summary>
internal static class FramePhaseNames
{
    /// <summary>The engine code a phase stands for, as the report names it.</summary>
    public static string Of(FramePhase phase) => phase switch
    {
        FramePhase.MainThreadQueue => "MainThreadQueue.RunPending",
        FramePhase.Pointer => "Pointer.Update + ColliderPresses.Dispatch",
        FramePhase.Starts => "Scene.RunStarts",
        FramePhase.FixedUpdates => "Scene.RunFixedUpdates",
        FramePhase.StepPrepare => "PhysicsWorld.PrepareStep",
        FramePhase.StepBeforeBodies => "PhysicsWorld.BeforeBodies",
        FramePhase.WorldStep => "PhysicsWorld.StepLibrary (Aether World.Step)",
        FramePhase.StepSyncBodies => "PhysicsWorld.SyncBodies",
        FramePhase.StepContacts => "PhysicsWorld.DeliverContacts",
        FramePhase.Updates => "Scene.RunUpdates",
        FramePhase.Scheduler => "Scheduler.Advance",
        FramePhase.Routines => "RoutineRunner.Advance",
        FramePhase.Tweens => "TweenRunner.Advance",
        FramePhase.StructuralChanges => "Scene.ApplyStructuralChanges (all calls)",
        _ => phase.ToString(),
    };

    /// <summary>A short key for the JSON output.</summary>
    public static string KeyOf(FramePhase phase) => phase switch
    {
        FramePhase.MainThreadQueue => "main_thread_queue",
        FramePhase.Pointer => "pointer",
        FramePhase.Starts => "starts",
        FramePhase.FixedUpdates => "fixed_updates",
        FramePhase.StepPrepare => "step_prepare",
        FramePhase.StepBeforeBodies => "step_before_bodies",
        FramePhase.WorldStep => "world_step",
        FramePhase.StepSyncBodies => "step_sync_bodies",
        FramePhase.StepContacts => "step_contacts",
        FramePhase.Updates => "updates",
        FramePhase.Scheduler => "scheduler",
        FramePhase.Routines => "routines",
        FramePhase.Tweens => "tweens",
        FramePhase.StructuralChanges => "structural_changes",
        _ => phase.ToString(),
    };
}
