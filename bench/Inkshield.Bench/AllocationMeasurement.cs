namespace Inkshield.Bench;

/// <summary>
/// Counts the bytes each frame of the bench scene allocates on this thread, and the bytes a bare
/// physics world of the same bodies allocates over the same steps, in lockstep. The engine's share is
/// the difference: the runtime has no hook around the physics library's step, so the library's own
/// allocations are taken from the bare world, which simulates exactly what the engine's world does
/// (the fingerprints of the two are compared at the end to show it).
/// </summary>
internal static class AllocationMeasurement
{
    public const string Method =
        "per frame: bytes allocated during Runtime.Frame (GC.GetAllocatedBytesForCurrentThread) minus the bytes a bare Aether world "
        + "of the same bodies allocated over the same steps, stepped in lockstep (there is no hook around World.Step in the engine); "
        + "valid while the two worlds stay bit-identical, which bare_world_identical reports";

    public static AllocationResult Run(SceneLayout layout, FrameWindow window)
    {
        using var scene = new BenchScene(layout);
        var bare = new BareWorld(layout);
        for (int i = 0; i < window.FirstFrame; i++)
        {
            scene.Frame();
            bare.Frame(BenchScene.FrameSeconds);
        }

        long[] frameBytes = new long[window.Frames];
        long[] bareBytes = new long[window.Frames];
        long engineStepsBefore = scene.StepsTaken;
        long bareSteps = 0;
        long awake = 0;
        for (int i = 0; i < window.Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frame();
            long between = GC.GetAllocatedBytesForCurrentThread();
            bareSteps += bare.Frame(BenchScene.FrameSeconds);
            long after = GC.GetAllocatedBytesForCurrentThread();
            frameBytes[i] = between - before;
            bareBytes[i] = after - between;
            awake += scene.CountAwake();
        }

        return new AllocationResult(
            frameBytes,
            bareBytes,
            scene.StepsTaken - engineStepsBefore,
            bareSteps,
            awake / (double)window.Frames / scene.Bodies.Count,
            scene.Fingerprint(),
            bare.Fingerprint());
    }
}
