/*
 * Times the drawing of a fixed scene in a real window. Run asks DisplayCheck for a problem, opens
 * a RaylibHost over two temporary folders, registers the sprite and the scene in code, and loads
 * the scene, which Build fills from the seed. Measure then runs discarded warm-up frames followed
 * by counted ones, reading host.Draws after each counted frame because those figures describe the
 * last frame. The samples come back as percentiles and averages in a DrawResult, or as null with a
 * note when the display check reports a problem.
 */
using System.Diagnostics;
using System.Numerics;
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;

namespace Inkshield.Bench;

/// <summary>
/// CPU time and allocation of drawing one frame in the real window: a scene of 300 sprites, a
/// 500-point line, 200 live particles and a few labels, drawn supersampled as the game is. The
/// driver's share is measured apart, because under Xvfb the GPU is Mesa's software renderer and its
/// triangle setup runs on the calling thread. Needs a display (run the bench under xvfb-run -a);
/// without one the figures are absent and a note says so.
/// </summary>
internal static class DrawMeasurement
{
    public const int Sprites = 300;
    public const int LinePoints = 500;
    public const int Particles = 200;

    /// <summary>
    /// The label and the test are written separately, so a changed limit has to be changed in both.
    /// </summary>
    public static readonly Goal P99Goal = new("<= 2", static v => v <= 2);
    public static readonly Goal AllocationGoal = new("= 0", static v => v == 0);

    // A critter of the game's kind: body, stripes, wings, head, eye and antenna.
    private const string SpriteJson = """
        { "shapes": [
          { "type": "ellipse", "center": [-0.06, 0.24], "radii": [0.13, 0.18], "rotation": 25, "color": "#ffffffc8" },
          { "type": "ellipse", "center": [0.08, 0.22], "radii": [0.1, 0.14], "rotation": -15, "color": "#ffffffb0" },
          { "type": "polygon", "points": [[-0.28, 0.04], [-0.43, 0], [-0.28, -0.04]], "color": "#3a2e39" },
          { "type": "ellipse", "center": [0, 0], "radii": [0.33, 0.23], "color": "#ffc93c" },
          { "type": "ellipse", "center": [-0.07, 0], "radii": [0.05, 0.215], "color": "#3a2e39" },
          { "type": "ellipse", "center": [0.09, 0], "radii": [0.045, 0.2], "color": "#3a2e39" },
          { "type": "circle", "center": [0.3, 0.02], "radius": 0.14, "color": "#3a2e39" },
          { "type": "circle", "center": [0.35, 0.06], "radius": 0.045, "color": "#ffffff" },
          { "type": "stroke", "points": [[0.33, 0.14], [0.38, 0.26], [0.45, 0.29]], "width": 0.025, "color": "#3a2e39" }
        ] }
        """;

    /// <summary>
    /// Exactly one of the result and the note is non-null on return. An exception from the host or
    /// the scene passes to the caller once the temporary folders have been dealt with.
    /// </summary>
    public static DrawResult? Run(bool quick, ulong seed, out string? note)
    {
        note = DisplayCheck.Problem();
        if (note is not null)
        {
            note = $"draw figures skipped: {note}";
            return null;
        }

        string data = Directory.CreateTempSubdirectory("inkshield-bench-data-").FullName;
        string user = Directory.CreateTempSubdirectory("inkshield-bench-user-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folders it was given.
            using var host = new RaylibHost(new RaylibHostOptions
            {
                DataRoot = data,
                UserDataDir = user,
                Registry = ComponentRegistry.CreateDefault(),
                FixedFrameTime = 1f / 60f,
                Silent = true,
                Log = new Logger(null, TextWriter.Null),
            });
            // The name must match the one Build assigns to each renderer's sprite, and the scene
            // must be defined before it is loaded by name.
            host.Sprites.Add("Sprites/critter", VectorSprite.Parse(SpriteJson, "critter.json"));
            host.DefineScene("Draw", scene => Build(scene, new SeededRandom(seed)));
            host.Runtime.LoadSceneNow("Draw");
            // One percent of 900 frames is nine, but of 120 only about one, so a quick run's 99th
            // percentile hangs on one or two slow frames.
            return Measure(host, warmup: 60, frames: quick ? 120 : 900);
        }
        finally
        {
            TryDelete(data);
            TryDelete(user);
        }
    }

    private static DrawResult Measure(RaylibHost host, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++)
        {
            host.RunFrame();
        }

        var engine = new double[frames];
        var total = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            // Stopwatch ticks become milliseconds: at 10,000,000 ticks a second, 25,000 ticks are
            // 2.5 ms, and with 5,000 of them in the driver the engine's share is 2.0 ms.
            total[i] = host.Draws.LastTicks * 1000.0 / Stopwatch.Frequency;
            engine[i] = (host.Draws.LastTicks - host.Draws.LastDriverTicks) * 1000.0 / Stopwatch.Frequency;
            allocated += host.Draws.LastAllocatedBytes;
        }

        // Each array is sorted by itself, so from here on the same index no longer means the same
        // frame in both.
        Array.Sort(engine);
        Array.Sort(total);
        int particles = 0;
        // Counted after the last frame, so the result shows whether the particles really were
        // alive while being timed.
        foreach (ParticleSystem system in host.Runtime.Scene.FindObjectsOfType<ParticleSystem>())
        {
            particles += system.ParticleCount;
        }

        // The cast comes before the division: 450 bytes over 900 frames gives 0.5, where
        // whole-number division would give 0 and seem to meet the allocation goal.
        return new DrawResult(
            Percentile.OfSorted(engine, 50),
            Percentile.OfSorted(engine, 99),
            Percentile.OfSorted(total, 50),
            Percentile.OfSorted(total, 99),
            (double)allocated / frames,
            particles,
            frames);
    }

    /// <summary>
    /// The random values are drawn in a fixed order, x, y, then rotation for each sprite, so a seed
    /// repeats its layout; an extra draw would shift all later ones.
    /// </summary>
    private static void Build(Scene scene, SeededRandom random)
    {
        GameObject cameraObject = scene.CreateObject("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().orthographicSize = 8f;

        for (int i = 0; i < Sprites; i++)
        {
            GameObject critter = scene.CreateObject("Critter");
            critter.Transform.Position = new Vector2(random.Range(-4.3f, 4.3f), random.Range(-7.7f, 7.7f));
            critter.Transform.LocalRotation = random.Range(-30f, 30f);
            SpriteRenderer renderer = critter.AddComponent<SpriteRenderer>();
            renderer.sprite = "Sprites/critter";
            renderer.order = i % 3;
            renderer.flipX = i % 2 == 0;
        }

        LineRenderer line = scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = 0.2f;
        line.endWidth = 0.12f;
        line.order = 4;
        line.colorGradient = new Gradient(new GradientKey(new Color(0.23f, 0.18f, 0.22f), 0f), new GradientKey(new Color(0.36f, 0.25f, 0.42f), 1f));
        line.positionCount = LinePoints;
        for (int i = 0; i < LinePoints; i++)
        {
            // Dividing by one less than the count makes t run from 0 to 1 inclusive, so x spans -4
            // to 4 and the sine makes three full waves. A quarter of the way along, the point is
            // near (-2, -2).
            float t = i / (float)(LinePoints - 1);
            line.SetPosition(i, new Vector2(-4f + (8f * t), 2f * MathF.Sin(t * 6f * MathF.PI)));
        }

        ParticleSystem particles = scene.CreateObject("Sparks").AddComponent<ParticleSystem>();
        particles.maxParticles = Particles;
        particles.burstCount = Particles;
        // A full run is 960 frames, 16 seconds at 60 a second, so with this lifetime the burst
        // outlasts the measurement and hardly starts to fade.
        particles.startLifetime = 1e6f;
        particles.duration = 1e6f;
        particles.startSpeed = 0.05f;
        particles.startSize = 0.15f;
        particles.order = 5;
        particles.colorOverLifetime = new Gradient(new GradientKey(Color.White, 0f), new GradientKey(Color.White.WithAlpha(0f), 1f));

        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 3; i++)
        {
            GameObject panel = scene.CreateObject("Panel", canvas.Transform);
            // Panel centres are 160 apart (1780, 1620, 1460) and panels 130 high, leaving gaps of
            // 30.
            panel.Transform.LocalPosition = new Vector2(540f, 1780f - (i * 160f));
            Image image = panel.AddComponent<Image>();
            image.size = new Vector2(800f, 130f);
            image.cornerRadius = 65f;
            Text label = scene.CreateObject("Label", panel.Transform).AddComponent<Text>();
            label.text = i == 0 ? "LEVEL 12" : "Draw a line to protect the pup!";
            label.fontSize = 56f;
            label.size = new Vector2(760f, 100f);
            label.color = Color.Black;
        }
    }

    /// <summary>
    /// Called from a finally block, so an IOException is swallowed: a leftover folder must not cost
    /// the result or hide an earlier exception.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The drawing figures: milliseconds of the engine's CPU work per drawn frame (walking the scene,
/// placing every corner, issuing the draws), the same with the time spent inside the GL driver
/// taking the triangles (on a software renderer, the rasteriser's own setup), and bytes allocated per frame.
/// </summary>
internal sealed record DrawResult(double MsP50, double MsP99, double WithDriverMsP50, double WithDriverMsP99, double AllocBytesPerFrame, int LiveParticles, int Frames);
