using System.Globalization;
using System.Numerics;
using System.Reflection;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>
/// Instances built ahead into a scene's template pool, over the templates the shipped levels spawn in
/// play: one handed out must play exactly as one built at that moment, and the reserve must never
/// show through (a dry reserve builds anew, a destroyed instance stays destroyed).
/// </summary>
public sealed class TemplateReserveTests
{
    /// <summary>
    /// One unit above the top of the ground that Play lays: a box 1 high centred at y -4 ends at
    /// -3.5.
    /// </summary>
    private static readonly Vector2 s_spawnAt = new(1.25f, -2.5f);

    public static TheoryData<string> SpawnedInPlay => new() { "Prefabs/Bee", "Effects/ExplodeBlue", "Effects/ExplodePlayer" };

    [Theory]
    [MemberData(nameof(SpawnedInPlay))]
    public void A_reserved_instance_plays_frame_for_frame_as_a_fresh_one(string path)
    {
        // A reserve of 0 leaves nothing waiting, so Instantiate has to build the object itself.
        List<string> fresh = Play(path, reserve: 0);
        List<string> reserved = Play(path, reserve: 2);

        Assert.Equal(fresh, reserved);
    }

    [Theory]
    [MemberData(nameof(SpawnedInPlay))]
    public void A_dry_reserve_builds_anew_and_a_destroyed_instance_is_never_handed_out_again(string path)
    {
        using var world = NewWorld();
        Template template = Store(world).LoadTemplate(path);
        template.Reserve(world.Scene, 1);
        world.Frames(2);

        GameObject first = template.Instantiate(world.Scene, s_spawnAt, 0f);
        Assert.Equal(0, world.Scene.Pool.CountOf(template));
        GameObject second = template.Instantiate(world.Scene, s_spawnAt, 0f);
        world.Frames(2);
        world.Scene.Destroy(first);
        GameObject third = template.Instantiate(world.Scene, s_spawnAt, 0f);
        world.Frames(2);

        Assert.True(first == null);
        Assert.NotSame(first, third);
        Assert.True(second.ActiveInHierarchy && third.ActiveInHierarchy);
        Assert.DoesNotContain("[error]", world.LogText);
    }

    [Fact]
    public void Waiting_instances_stay_out_of_lookups_updates_and_physics_until_handed_out()
    {
        using var world = NewWorld();
        Template bee = Store(world).LoadTemplate("Prefabs/Bee");
        int bodies = world.Scene.Physics.BodyCount;
        bee.Reserve(world.Scene, 3);
        world.Frames(5);

        Assert.Empty(world.Scene.FindObjectsOfType<Bee>());
        Assert.Equal(3, world.Scene.Pool.CountOf(bee));
        Assert.Null(world.Scene.Find("Bee"));
        Assert.Null(world.Scene.Physics.OverlapPoint(Vector2.Zero, LayerMask.Everything));

        GameObject spawned = bee.Instantiate(world.Scene, s_spawnAt, 0f);
        world.Frames(1);

        Assert.Single(world.Scene.FindObjectsOfType<Bee>());
        Assert.True(spawned.GetComponent<Rigidbody2D>()!.IsSimulated);
        Assert.Equal(bodies + 3, world.Scene.Physics.BodyCount);

        // One activated by hand through the scene's roots joins the scene and is no longer handed out.
        GameObject byHand = world.Scene.Roots[^1].ActiveSelf ? world.Scene.Roots[^2] : world.Scene.Roots[^1];
        Assert.False(byHand.ActiveSelf);
        byHand.SetActive(true);
        world.Frames(1);
        Assert.Equal(2, world.Scene.FindObjectsOfType<Bee>().Count);
        Assert.Equal(1, world.Scene.Pool.CountOf(bee));
        Assert.NotSame(byHand, bee.Instantiate(world.Scene, s_spawnAt, 0f));
    }

    [Fact]
    public void A_wild_count_builds_a_bounded_reserve_says_so_once_and_spawns_on_past_it()
    {
        using var world = NewWorld();
        Template bee = Store(world).LoadTemplate("Prefabs/Bee");
        int objectsPerBee = CountObjects(bee.Instantiate(world.Scene, s_spawnAt, 0f));

        bee.Reserve(world.Scene, int.MaxValue);
        int reserved = world.Scene.Pool.CountOf(bee);

        // No frame runs: thousands of bees in one spot would cost the physics step seconds.
        var handedOut = new HashSet<GameObject>();
        for (int i = 0; i <= reserved; i++)
        {
            handedOut.Add(bee.Instantiate(world.Scene, s_spawnAt, 0f));
        }

        Assert.Equal(Template.MaxReservedObjects / objectsPerBee, reserved);
        Assert.Equal(0, world.Scene.Pool.CountOf(bee));
        Assert.Equal(reserved + 1, handedOut.Count);
        string error = Assert.Single(world.LogText.Split('\n'), line => line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains($"Prefabs/Bee: {int.MaxValue} instances asked to be built ahead, {reserved} are", error);
    }

    // Colliders built into the physics world after the reserve was (the rest of the level, the drawn
    // line) take room in the physics library that the instances will need when let in; these counts
    // leave the library's tree full just as the first bee comes in. Objects made after the reserve
    // take room in the scene's lists likewise.
    public static TheoryData<string, int, bool> SpawnedInPlayAfterColliders => new()
    {
        { "Prefabs/Bee", 0, false }, { "Prefabs/Bee", 7, false }, { "Prefabs/Bee", 16, false }, { "Prefabs/Bee", 31, false },
        { "Prefabs/Bee", 64, false }, { "Prefabs/Bee", 40, true }, { "Effects/ExplodeBlue", 0, false }, { "Effects/ExplodePlayer", 0, false },
    };

    [Theory]
    [MemberData(nameof(SpawnedInPlayAfterColliders))]
    public void Handing_out_reserved_instances_in_steady_play_allocates_nothing_outside_the_physics_step(string path, int colliders, bool madeAfterReserve)
    {
        // The first world warms the code paths; the second is counted from its first hand-out on.
        HandOutCounted(path, colliders, madeAfterReserve);
        long allocated = HandOutCounted(path, colliders, madeAfterReserve);

        Assert.Equal(0, allocated);
    }

    /// <summary>Two instances handed out a second apart in a level with a waypoint and posts; the bytes allocated from the first on.</summary>
    private static long HandOutCounted(string path, int colliders, bool madeAfterReserve)
    {
        using var world = NewWorld();
        Template template = Store(world).LoadTemplate(path);
        world.Create("Waypoint").AddComponent<PoinSeePlayer>();
        if (!madeAfterReserve)
        {
            MakePosts(world, colliders);
        }

        template.Reserve(world.Scene, 3);
        if (madeAfterReserve)
        {
            MakePosts(world, colliders);
        }

        world.Frames(10);

        long library = world.Scene.Physics.LibraryAllocations.StepBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameObject first = template.Instantiate(world.Scene, s_spawnAt, 0f);
        world.Frames(60);
        GameObject second = template.Instantiate(world.Scene, s_spawnAt + Vector2.UnitX, 0f);
        world.Frames(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (world.Scene.Physics.LibraryAllocations.StepBytes - library);

        Assert.True(first.IsDestroyed || first.ActiveInHierarchy);
        Assert.True(second.ActiveInHierarchy);
        return allocated;
    }

    private static void MakePosts(TestWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameObject post = world.Create($"post {i}");
            post.Transform.Position = new Vector2(-4f + (0.2f * i), -6f);
            post.AddComponent<BoxCollider2D>().size = new Vector2(0.1f, 0.5f);
        }
    }

    /// <summary>Spawns one instance of <paramref name="path"/> in play and writes down what it does over its first second.</summary>
    private static List<string> Play(string path, int reserve)
    {
        using var world = NewWorld();
        Template template = Store(world).LoadTemplate(path);
        // Gives the spawned object something to hit, so that contacts are part of the comparison.
        GameObject neighbour = world.Create("Ground");
        neighbour.Transform.Position = new Vector2(1.25f, -4f);
        neighbour.AddComponent<BoxCollider2D>().size = new Vector2(6f, 1f);
        template.Reserve(world.Scene, reserve);
        // Run with an empty reserve as well, so that both spawns happen at the same moment of
        // world time.
        world.Frames(3);

        GameObject spawned = template.Instantiate(world.Scene, s_spawnAt, 0f);
        var seen = new List<string>();
        for (int frame = 0; frame < 60; frame++)
        {
            world.Frames(1);
            seen.Add(Describe(spawned));
        }

        return seen;
    }

    private static int CountObjects(GameObject root)
    {
        int count = 1;
        foreach (Transform child in root.Transform.Children)
        {
            count += CountObjects(child.GameObject);
        }

        return count;
    }

    /// <summary>
    /// Writes everything that could tell two instances apart as one line of text. Numbers use the
    /// invariant culture, and identities that differ between worlds are left out or replaced by
    /// names.
    /// </summary>
    private static string Describe(GameObject obj)
    {
        if (obj == null)
        {
            return "destroyed";
        }

        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.Tag} {obj.Layer} {obj.ActiveInHierarchy} {obj.Transform.Position} {obj.Transform.Rotation} {obj.Transform.LocalScale}");
        foreach (Component c in obj.ComponentList)
        {
            text.Append(CultureInfo.InvariantCulture, $" | {c.GetType().Name} {c.Enabled} {c.IsActiveAndEnabled}");
            // Reflection picks up new fields without a change here, but it does not return private
            // fields declared in a base class.
            foreach (FieldInfo field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Change stamps and contact ids count across every runtime of the process.
                if (field.Name.Contains("Stamp", StringComparison.Ordinal) || field.Name == "<Id>k__BackingField")
                {
                    continue;
                }

                text.Append(' ').Append(field.Name).Append('=').Append(Value(field.GetValue(c)));
            }
        }

        if (obj.GetComponent<Rigidbody2D>() is { } body)
        {
            text.Append(CultureInfo.InvariantCulture, $" | body {body.IsSimulated} {body.Position} {body.Velocity} {body.IsAwake}");
        }

        // Value reduces arrays to a length and most other objects to a type name, so particle
        // positions have to be written out here.
        if (obj.GetComponent<ParticleSystem>() is { } particles)
        {
            text.Append(CultureInfo.InvariantCulture, $" | particles {particles.ParticleCount}");
            foreach (ParticleSystem.Particle p in particles.Particles)
            {
                text.Append(CultureInfo.InvariantCulture, $" {p.Position}");
            }
        }

        return text.ToString();
    }

    // Values and the names of what references point at; identities differ between two worlds.
    private static string Value(object? value) => value switch
    {
        null => "null",
        EngineObject o when o == null => "destroyed",
        GameObject o => o.Name,
        Component c => c.GetType().Name + "@" + c.Name,
        Array a => $"[{a.Length}]",
        string or ValueType => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        _ => value.GetType().Name,
    };

    /// <summary>
    /// Each world gets its own resource store, so templates loaded in one are not shared with the
    /// next.
    /// </summary>
    private static TestWorld NewWorld()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        return new TestWorld(LayerTable.LoadOrDefault(data), resources: new ResourceStore(data, GameRegistry.Create(), LayerTable.LoadOrDefault(data)));
    }

    /// <summary>
    /// Relies on the world coming from NewWorld, which always passes a store.
    /// </summary>
    private static ResourceStore Store(TestWorld world) => world.Runtime.Options.Resources!;
}
