/*
 * Checks particle systems from emission to death: motion, ageing, stop actions, the particle
 * limit, child systems and repeatable randomness. MakeSystem builds and configures a system before
 * any frame runs, and the tests then step the world and compare particles with values computed
 * from their age. Settings a test leaves out keep the component's defaults, and several expected
 * numbers rest on those. Most tests share the instance's world, while Run makes its own so that
 * the random sequence starts afresh.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes the world as a parameter because Run, being static, passes one of its own.
    /// </summary>
    private static ParticleSystem MakeSystem(TestWorld world, string name, Vector2 position, Action<ParticleSystem> configure)
    {
        GameObject obj = world.Create(name);
        obj.Transform.Position = position;
        ParticleSystem system = obj.AddComponent<ParticleSystem>();
        // The settings are in place before the first frame, so a system with playOnAwake turned
        // off here never starts by itself.
        configure(system);
        return system;
    }

    [Fact]
    public void A_burst_flies_out_ages_through_its_colour_and_size_and_dies()
    {
        var origin = new Vector2(1f, 2f);
        ParticleSystem burst = MakeSystem(_world, "Sparks", origin, s =>
        {
            s.burstCount = 12;
            s.startSpeed = 3f;
            s.startSize = 0.4f;
            s.sizeOverLifetime = 0f;
            s.colorOverLifetime = new Gradient(new GradientKey(Color.White, 0f), new GradientKey(Color.White.WithAlpha(0f), 1f));
        });

        _world.Frames(1);
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.ParticleCount);
        var directions = new HashSet<Vector2>();
        foreach (ParticleSystem.Particle p in burst.Particles)
        {
            // The burst is emitted and moved within the same frame, so its particles are already
            // one frame old and 3 × FrameTime away from the origin.
            Assert.Equal(TestWorld.FrameTime, p.Age, Tolerance);
            Assert.Equal(3f * TestWorld.FrameTime, Vector2.Distance(p.Position, origin), Tolerance);
            directions.Add(Vector2.Normalize(p.Velocity));
        }

        // Directions are random, so the test asks only for more than half of the 12 to differ.
        Assert.True(directions.Count > 6, "a 360 degree burst spreads its particles around");

        _world.Seconds(0.5);
        Assert.Equal(12, burst.ParticleCount);
        foreach (ParticleSystem.Particle p in burst.Particles)
        {
            // The lifetime is not set, so this range rests on a default of about one second: half
            // a second and the first frame have passed.
            Assert.InRange(p.NormalizedAge, 0.5f, 0.55f);
            Assert.Equal(3f * p.Age, Vector2.Distance(p.Position, origin), Tolerance);
            // Alpha runs from 1 to 0 and size from 0.4 to 0 in a straight line; at a normalized
            // age of 0.5 they are 0.5 and 0.2.
            Assert.Equal(1f - p.NormalizedAge, p.Color.A, Tolerance);
            Assert.Equal(0.4f * (1f - p.NormalizedAge), p.Size, Tolerance);
        }

        _world.Seconds(0.5);
        Assert.False(burst.IsPlaying);
        Assert.False(burst.IsAlive);
        Assert.Equal(0, burst.ParticleCount);
        // Without a stop action set, the object outlives its particles.
        Assert.False(burst.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_narrow_cone_follows_the_object_rotation_and_gravity_bends_it()
    {
        ParticleSystem jet = MakeSystem(_world, "Jet", Vector2.Zero, s =>
        {
            s.burstCount = 3;
            // No spread sends all the particles straight along the object's up direction, so the
            // velocity can be predicted exactly.
            s.spreadAngle = 0f;
            s.gravityModifier = 1f;
        });
        jet.Transform.Rotation = -90f; // up turned to the right

        _world.Seconds(0.5);
        foreach (ParticleSystem.Particle p in jet.Particles)
        {
            // 5 is the default start speed. Gravity pulls only along y, so x keeps it unchanged.
            Assert.Equal(5f, p.Velocity.X, Tolerance);
            Assert.Equal(-9.81f * p.Age, p.Velocity.Y, 1e-3f);
            Assert.True(p.Position.Y < 0f);
        }
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    public void The_stop_action_waits_for_the_last_particle(ParticleSystemStopAction action)
    {
        ParticleSystem puff = MakeSystem(_world, "Puff", Vector2.Zero, s =>
        {
            // Emission ends at 0.2 seconds but the burst lives until 0.5. The check at 0.3 falls
            // between the two, the one at 0.6 after both.
            s.duration = 0.2f;
            s.startLifetime = 0.5f;
            s.burstCount = 5;
            s.stopAction = action;
        });
        GameObject obj = puff.GameObject;

        _world.Seconds(0.3);
        Assert.False(puff.IsPlaying);
        Assert.True(puff.IsAlive);
        Assert.True(EngineObject.IsAlive(obj) && obj.ActiveSelf);

        _world.Seconds(0.3);
        Assert.Equal(action == ParticleSystemStopAction.Destroy, obj.IsDestroyed);
        // Only None leaves the object active; Disable keeps it but inactive. A destroyed object is
        // ruled out first, so its ActiveSelf is not read.
        Assert.Equal(action == ParticleSystemStopAction.None, !obj.IsDestroyed && obj.ActiveSelf);
    }

    [Fact]
    public void A_stream_emits_at_its_rate_within_the_pool_and_allocates_nothing_once_flowing()
    {
        ParticleSystem stream = MakeSystem(_world, "Stream", Vector2.Zero, s =>
        {
            s.looping = true;
            s.burstCount = 0;
            s.emissionRate = 60f;
            s.startLifetime = 0.5f;
        });
        ParticleSystem capped = MakeSystem(_world, "Capped", Vector2.Zero, s =>
        {
            s.looping = true;
            s.emissionRate = 60f;
            s.startLifetime = 10f;
            s.maxParticles = 20;
        });

        _world.Seconds(0.25);
        // 60 a second for a quarter of a second makes 15, and none has reached its lifetime of 0.5
        // yet.
        Assert.InRange(stream.ParticleCount, 14, 16);
        _world.Seconds(2);
        Assert.InRange(stream.ParticleCount, 29, 31); // half a second of particles at 60 a second
        // With a lifetime of 10 seconds none has died, so only maxParticles holds the count at 20.
        Assert.Equal(20, capped.ParticleCount);
        Assert.True(stream.IsPlaying);

        // Measuring starts after the streams have settled, so memory taken while they filled up
        // does not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Update is called directly to keep the allocations of the rest of a frame out of the
            // measurement.
            stream.Update();
            capped.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(stream.ParticleCount, 29, 31);
    }

    [Fact]
    public void Play_reaches_child_systems_and_stop_with_clear_empties_them()
    {
        ParticleSystem parent = MakeSystem(_world, "Firework", Vector2.Zero, s => s.playOnAwake = false);
        ParticleSystem child = MakeSystem(_world, "Trail", Vector2.Zero, s =>
        {
            s.playOnAwake = false;
            s.burstCount = 4;
        });
        // Parented before the first frame; Play and Stop on the parent reach the child through
        // this link.
        child.Transform.SetParent(parent.Transform);

        _world.Frames(3);
        Assert.False(parent.IsAlive || child.IsAlive);

        parent.Play();
        _world.Frames(1);
        // The parent's burst count is not set, so 10 is the default, while the child emits its own
        // 4.
        Assert.Equal(10, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);

        parent.Stop(clear: true);
        // No frame runs in between: clearing empties both systems at once.
        Assert.False(parent.IsAlive || child.IsAlive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        List<Vector2> first = Run(reseed: null);
        List<Vector2> second = Run(reseed: null);
        List<Vector2> reseeded = Run(reseed: 7);

        // Makes sure that the comparisons below are not between empty or tiny lists.
        Assert.True(first.Count > 20);
        // Compares element by element, so the order and the exact floats have to match, not just
        // the overall shape.
        Assert.Equal(first, second);
        Assert.NotEqual(first, reseeded);
    }

    private static List<Vector2> Run(ulong? reseed)
    {
        using var world = new TestWorld();
        if (reseed is ulong seed)
        {
            // The seed has to be set before the system emits, or the first particles would still
            // come from the default sequence.
            world.Runtime.Random.Reseed(seed);
        }

        ParticleSystem fountain = MakeSystem(world, "Fountain", new Vector2(0f, -3f), s =>
        {
            s.looping = true;
            s.duration = 0.5f;
            s.burstCount = 8;
            s.emissionRate = 20f;
            s.spreadAngle = 120f;
            s.gravityModifier = 0.5f;
            s.startLifetime = 1.5f;
        });
        world.Frames(90);

        // The positions are copied out because the world is disposed on return.
        var positions = new List<Vector2>();
        foreach (ParticleSystem.Particle p in fountain.Particles)
        {
            positions.Add(p.Position);
        }

        return positions;
    }
}
