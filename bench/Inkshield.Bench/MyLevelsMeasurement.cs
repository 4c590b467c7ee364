using System.Diagnostics;
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Game.Editor;

namespace Inkshield.Bench;

/// <summary>
/// The "My levels" list over every shipped level stored as a player level, headless: how long one
/// level's picture takes to draw (once per level and file version, when its row first shows), and,
/// once every picture is made, the bytes each frame allocates on this thread while the list stands
/// still, glides from the first row to the last, and is dragged back, beyond the same frames with
/// the list switched off.
/// </summary>
internal static class MyLevelsMeasurement
{
    public static readonly Goal AllocationGoal = new("= 0", v => v == 0);

    private const int IdleFrames = 300;
    private const int GlideFrames = 300;
    private const int DragFrames = 240;

    public static MyLevelsResult? Run(out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null || !File.Exists(Path.Combine(dataRoot, "Scenes", MyLevelsList.SceneName + ".json")))
        {
            note = $"my_levels: no data folder with Scenes/{MyLevelsList.SceneName}.json found above the program";
            return null;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-mylevels-").FullName;
        try
        {
            ComponentRegistry registry = ComponentRegistry.CreateDefault();
            GameComponents.RegisterInto(registry);
            var store = new PlayerLevelStore(userDir, new ResourceStore(dataRoot, registry, LayerTable.LoadOrDefault(dataRoot)));
            int levels = 0;
            foreach (string file in Directory.GetFiles(Path.Combine(dataRoot, "Levels"), "Level*.json"))
            {
                levels += store.Save(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)) is null ? 1 : 0;
            }

            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = registry });
            Runtime runtime = host.Runtime;
            LaunchBoot.Run(host);
            runtime.LoadSceneNow(GameController.MenuScene);
            host.RunFrames(2);
            var pictureMs = new List<double>(levels);
            LevelThumbnails pictures = LevelThumbnails.Of(runtime);
            foreach (string name in store.Names())
            {
                long start = Stopwatch.GetTimestamp();
                _ = pictures.PictureOf(store.LevelPath(name));
                pictureMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            MyLevelsList.Open(runtime);
            host.RunFrames(30);
            MyLevelsList list = runtime.Scene.FindObjectOfType<MyLevelsList>()!;

            // Every row once, so each has read its picture before anything is counted.
            list.ScrollTo(levels - 1, GlideFrames * HeadlessHost.FrameTime);
            host.RunFrames(GlideFrames + 30);
            list.ScrollTo(0);
            host.RunFrames(2);
            int drawn = pictures.Drawn;

            list.Enabled = false;
            double baseline = MenuGridMeasurement.BytesPerFrame(host, IdleFrames, null);
            list.Enabled = true;
            double idle = MenuGridMeasurement.BytesPerFrame(host, IdleFrames, null);
            list.ScrollTo(levels - 1, GlideFrames * HeadlessHost.FrameTime);
            double glide = MenuGridMeasurement.BytesPerFrame(host, GlideFrames, null);

            Graphic viewport = list.GetComponent<Graphic>()!;
            Canvas canvas = viewport.Canvas!;
            Vector2 at = canvas.CanvasToScreenPoint(canvas.RectOf(viewport).Center);
            // The first drag of a run makes the event system's drag callbacks once; that is no frame's cost.
            Drag(host, at, 20);
            list.ScrollTo(levels - 1);
            host.RunFrames(2);
            host.Pointer.Position = at;
            host.Pointer.Down = true;
            host.RunFrames(1);
            double drag = MenuGridMeasurement.BytesPerFrame(host, DragFrames, i => host.Pointer.Position = at - new Vector2(0f, 4f * (i + 1)));
            host.Pointer.Down = false;
            host.RunFrames(1);

            double[] sorted = [.. pictureMs.Order()];
            note = pictures.Drawn == drawn ? null : $"my_levels: {pictures.Drawn - drawn} pictures were drawn again while the list scrolled";
            return new MyLevelsResult(levels, Percentile.OfSorted(sorted, 0.5), sorted[^1], idle - baseline, glide - baseline, drag - baseline);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    private static void Drag(HeadlessHost host, Vector2 from, int frames)
    {
        host.Pointer.Position = from;
        host.Pointer.Down = true;
        for (int i = 0; i < frames; i++)
        {
            host.RunFrames(1);
            host.Pointer.Position = from - new Vector2(0f, 4f * (i + 1));
        }

        host.Pointer.Down = false;
        host.RunFrames(1);
    }
}
