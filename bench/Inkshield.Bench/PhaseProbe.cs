using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Timing;
using Transform = Inkshield.Engine.Core.Transform;

namespace Inkshield.Bench;

/// <summary>
/// Finds where a frame's bytes and time go. It runs the bench scene through the same phases as
/// <see cref="Runtime.Frame"/>, in the same order, calling the engine's internal phase methods one by
/// one (and the parts of <see cref="PhysicsWorld"/>'s step, so that the physics library's own step is
/// measured on the engine's own world), and samples the allocation counter and the clock around each.
/// </summary>
/// <remarks>
/// This is a copy of the frame's order, not the frame itself: if <see cref="Runtime.Frame"/> changes,
/// it goes stale. The report checks it against a real run of the same frames (the bodies must end in
/// exactly the same poses) and says when it no longer matches.
/// </remarks>
internal sealed class PhaseProbe
{
    private static readonly Action<Exception> s_rethrow = e => throw new InvalidOperationException("A main-thread action failed in the phase probe.", e);

    private readonly BenchScene _scene;
    private readonly Runtime _runtime;
    private readonly Scene _sceneObjects;
    private readonly PhysicsWorld _physics;
    private readonly FixedStepAccumulator _cadence = new();
    private readonly long[] _bytes = new long[Enum.GetValues<FramePhase>().Length];
    private readonly long[] _ticks = new long[Enum.GetValues<FramePhase>().Length];
    private readonly long[] _bytesThisFrame = new long[Enum.GetValues<FramePhase>().Length];
    private readonly int[] _framesWithBytes = new int[Enum.GetValues<FramePhase>().Length];
    private bool _sampling;
    private long _steps;

    private PhaseProbe(SceneLayout layout)
    {
        _scene = new BenchScene(layout);
        _runtime = _scene.Runtime;
        _sceneObjects = _runtime.Scene;
        _physics = _sceneObjects.Physics;
    }

    public static PhaseProbeResult Run(SceneLayout layout, int skipFrames, int sampledFrames)
    {
        var probe = new PhaseProbe(layout);
        try
        {
            return probe.RunFrames(skipFrames, sampledFrames);
        }
        finally
        {
            probe._scene.Dispose();
        }
    }

    private PhaseProbeResult RunFrames(int skipFrames, int sampledFrames)
    {
        for (int i = 0; i < skipFrames; i++)
        {
            Frame();
        }

        _sampling = true;
        _steps = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < sampledFrames; i++)
        {
            Array.Clear(_bytesThisFrame);
            Frame();
            for (int p = 0; p < _bytesThisFrame.Length; p++)
            {
                if (_bytesThisFrame[p] > 0)
                {
                    _framesWithBytes[p]++;
                }
            }
        }

        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new PhaseProbeResult(sampledFrames, _steps, _bytes, _ticks, _framesWithBytes, frameBytes, _scene.Fingerprint());
    }

    // The order of Runtime.Frame.
    private void Frame()
    {
        _runtime.Time.BeginFrame(BenchScene.FrameSeconds);

        Sample start = Begin();
        _runtime.MainThread.RunPending(s_rethrow);
        start = End(FramePhase.MainThreadQueue, start);
        _sceneObjects.ApplyStructuralChanges();
        start = End(FramePhase.StructuralChanges, start);

        _runtime.Pointer.Update(_scene.Pointer.Sample());
        _runtime.ColliderPresses.Dispatch(_sceneObjects, _runtime.Pointer);
        start = End(FramePhase.Pointer, start);
        _sceneObjects.ApplyStructuralChanges();
        End(FramePhase.StructuralChanges, start);

        RunPhysicsSteps();

        start = Begin();
        _sceneObjects.RunStarts();
        start = End(FramePhase.Starts, start);
        _sceneObjects.RunUpdates();
        start = End(FramePhase.Updates, start);
        _sceneObjects.ApplyStructuralChanges();
        start = End(FramePhase.StructuralChanges, start);

        _runtime.Scheduler.Advance(_runtime.Time.FrameDeltaTime);
        start = End(FramePhase.Scheduler, start);
        _runtime.Routines.Advance(_runtime.Time.FrameDeltaTime);
        start = End(FramePhase.Routines, start);
        _sceneObjects.ApplyStructuralChanges();
        start = End(FramePhase.StructuralChanges, start);

        _runtime.Tweens.Advance(_runtime.Time.FrameDeltaTime, _runtime.Time.UnscaledDeltaTime);
        start = End(FramePhase.Tweens, start);
        _sceneObjects.ApplyStructuralChanges();
        End(FramePhase.StructuralChanges, start);
    }

    private void RunPhysicsSteps()
    {
        int steps = _cadence.Advance(_runtime.Time.FrameDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            Sample start = Begin();
            _sceneObjects.RunStarts();
            start = End(FramePhase.Starts, start);
            _runtime.Time.InFixedStep = true;
            _sceneObjects.RunFixedUpdates();
            start = End(FramePhase.FixedUpdates, start);
            _sceneObjects.ApplyStructuralChanges();
            End(FramePhase.StructuralChanges, start);

            PhysicsStep(Time.FixedDeltaTime);

            start = Begin();
            _runtime.Time.FixedTime += Time.FixedDeltaTime;
            _sceneObjects.ApplyStructuralChanges();
            _runtime.Time.InFixedStep = false;
            End(FramePhase.StructuralChanges, start);
            _steps++;
        }
    }

    // PhysicsWorld.Step, part by part.
    private void PhysicsStep(float dt)
    {
        Sample start = Begin();
        _physics.PrepareStep();
        start = End(FramePhase.StepPrepare, start);
        _physics.BeforeBodies(dt);
        start = End(FramePhase.StepBeforeBodies, start);
        _physics.StepLibrary(dt);
        start = End(FramePhase.WorldStep, start);
        _physics.SyncBodies();
        start = End(FramePhase.StepSyncBodies, start);
        _physics.DeliverContacts();
        End(FramePhase.StepContacts, start);
    }

    private static Sample Begin() => new(GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp());

    // Closes a phase and opens the next at the same instant, so nothing between them goes uncounted.
    private Sample End(FramePhase phase, Sample start)
    {
        Sample now = Begin();
        if (_sampling)
        {
            _bytes[(int)phase] += now.Bytes - start.Bytes;
            _bytesThisFrame[(int)phase] += now.Bytes - start.Bytes;
            _ticks[(int)phase] += now.Ticks - start.Ticks;
        }

        return now;
    }

    private readonly record struct Sample(long Bytes, long Ticks);
}
