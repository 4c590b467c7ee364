/*
 * Plays the same physics scene in two separate worlds and requires the two recorded traces to
 * match event by event. RunOnce builds a tilted ground and six boxes, while Spawner drops five
 * circles whose place and size are drawn from the runtime's random source. Witness and Spawner
 * write to the world's trace, and Format turns each event into a string that the test can compare.
 */
using System.Globalization;
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Routines;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class DeterminismTests
{
    /// <summary>Records every contact with the receiving body's exact position.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// The ground has no Witness, so a contact with it is recorded by the body that hits it.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) =>
            Runtime.Trace.Record("contact", $"{Name}>{collision.GameObject.Name}@{Exact(Transform.Position)}");

        /// <summary>
        /// The R format gives text that reads back as the same float, so positions that differ only
        /// in the last bit still give different strings.
        /// </summary>
        public static string Exact(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R}");
    }

    /// <summary>Drops bodies of random size at random places on a timer.</summary>
    private sealed class Spawner : Component
    {
        protected internal override void Start() => StartRoutine(SpawnLoop());

        private System.Collections.IEnumerator SpawnLoop()
        {
            // The drops are spaced 0.3 s apart, so the fifth comes at about 1.5 s and has most of
            // the 6 s run left to collide.
            for (int i = 0; i < 5; i++)
            {
                yield return new WaitForSeconds(0.3f);
                float x = Runtime.Random.Range(-2f, 2f);
                GameObject drop = Scene.CreateObject($"drop{i}");
                drop.Transform.Position = new Vector2(x, 4f);
                drop.AddComponent<Rigidbody2D>();
                drop.AddComponent<CircleCollider2D>().radius = Runtime.Random.Range(0.1f, 0.4f);
                drop.AddComponent<Witness>();
                Runtime.Trace.Record("spawn", drop.Name, new Dictionary<string, object?> { ["x"] = x });
            }
        }
    }

    private static List<string> RunOnce()
    {
        using var world = new TestWorld();
        world.Runtime.Trace.Enabled = true;
        GameObject ground = world.Create("ground");
        ground.Transform.Position = new Vector2(0f, -3f);
        ground.Transform.Rotation = 8f;
        ground.AddComponent<BoxCollider2D>().size = new Vector2(12f, 0.5f);
        ground.AddComponent<Spawner>();
        for (int i = 0; i < 6; i++)
        {
            GameObject box = world.Create($"box{i}");
            // Centres run from x = -2.5 to 2.5 in steps of 1 and the boxes are 0.6 wide, so
            // neighbours start 0.4 apart and none overlap.
            box.Transform.Position = new Vector2(-2.5f + i, (i % 2) * 0.7f);
            box.AddComponent<Rigidbody2D>();
            box.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
            box.AddComponent<Witness>();
        }

        world.Seconds(6);
        // ToList formats the events now, before the world is disposed on return.
        return world.Runtime.Trace.Events.Select(Format).ToList();
    }

    private static string Format(TraceEvent e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.Time:R} {e.Kind} {e.Name} {string.Join(",", e.Fields.Select(f => $"{f.Key}={f.Value}"))}");

    [Fact]
    public void The_same_scene_run_twice_gives_identical_event_streams()
    {
        List<string> first = RunOnce();
        List<string> second = RunOnce();

        // Two empty traces would be equal as well, so the comparison counts only if enough
        // contacts took place.
        Assert.True(first.Count(e => e.Contains(" contact ", StringComparison.Ordinal)) > 20, "the scene should be busy enough to show a difference");
        Assert.Equal(first, second);
    }
}
