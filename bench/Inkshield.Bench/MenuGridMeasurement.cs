using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// The level grid of the real "Menu" scene over a list of <see cref="Levels"/> levels, headless:
/// once the grid has opened, the bytes each frame allocates on this thread while it stands still,
/// while it glides from the first level to the last, and while the pointer drags it back up. The
/// grid's share is what those frames allocate beyond the same frames with the grid switched off
/// (the rest of the frame, the long-lived services included, is counted elsewhere).
/// </summary>
internal static class MenuGridMeasurement
{
    public const int Levels = 300;

    public static readonly Goal AllocationGoal = new("= 0", v => v == 0);

    private const int IdleFrames = 300;
    private const int GlideFrames = 300;
    private const int DragFrames = 240;

    public static MenuGridResult? Run(out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null || !File.Exists(Path.Combine(dataRoot, "Scenes", "Menu.json")))
        {
            note = "menu_grid: no data folder with Scenes/Menu.json found above the program";
            return null;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-menu-").FullName;
        try
        {
            ComponentRegistry registry = ComponentRegistry.CreateDefault();
            GameComponents.RegisterInto(registry);
            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = registry });
            Runtime runtime = host.Runtime;
            LaunchBoot.Run(host);
            LoadingController.instances!.levels = Enumerable.Repeat("Rescue", Levels).ToArray();
            runtime.LoadSceneNow("Menu");
            host.RunFrames(90);
            MenuGridLevel grid = runtime.Scene.FindObjectOfType<MenuGridLevel>()!;
            int cellsAtOpen = grid.CreatedCellsCount;

            grid.Enabled = false;
            double baseline = BytesPerFrame(host, IdleFrames, null);
            grid.Enabled = true;
            double idle = BytesPerFrame(host, IdleFrames, null);

            grid.ScrollTo(Levels - 1, GlideFrames * HeadlessHost.FrameTime);
            double glide = BytesPerFrame(host, GlideFrames, null);

            Graphic viewport = grid.GetComponent<Graphic>()!;
            Canvas canvas = viewport.Canvas!;
            Vector2 start = canvas.CanvasToScreenPoint(canvas.RectOf(viewport).Center);

            // The event system sets up its drag handling on a run's first drag, once: a short drag
            // first keeps that out of the per-frame figure.
            host.Pointer.Position = start;
            host.Pointer.Down = true;
            host.RunFrames(1);
            host.Pointer.Position = start - new Vector2(0f, 40f);
            host.RunFrames(2);
            host.Pointer.Down = false;
            host.RunFrames(30);

            host.Pointer.Position = start;
            host.Pointer.Down = true;
            host.RunFrames(1);
            double drag = BytesPerFrame(host, DragFrames, i => host.Pointer.Position = start - new Vector2(0f, 4f * (i + 1)));
            host.Pointer.Down = false;
            host.RunFrames(1);

            note = null;
            return new MenuGridResult(baseline, idle - baseline, glide - baseline, drag - baseline, grid.CreatedCellsCount - cellsAtOpen, Levels);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    /// <summary>Bytes this thread allocates per frame over <paramref name="frames"/> frames, <paramref name="beforeFrame"/> run before each.</summary>
    internal static double BytesPerFrame(HeadlessHost host, int frames, Action<int>? beforeFrame)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return total / (double)frames;
    }
}
