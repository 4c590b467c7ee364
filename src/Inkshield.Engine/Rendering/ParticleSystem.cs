using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// A burst or stream of small sprites thrown from the object's position: a deterministic CPU
/// simulation in world space, advanced once a frame by the scaled frame time and drawing its
/// randomness from the runtime's seeded generator, so a headless run repeats exactly.
/// </summary>
/// <remarks>
/// Emission runs in cycles of <see cref="duration"/> seconds: each cycle opens with a burst of
/// <see cref="burstCount"/> particles and adds <see cref="emissionRate"/> particles a second; a
/// looping system starts the next cycle at once, any other stops emitting. Particles live in a pool of
/// <see cref="maxParticles"/> slots that is allocated when the system plays (or, for an instance
/// built ahead into a scene's template pool, when it is built), so steady play allocates nothing; a full
/// pool skips emissions. Particles emitted within a frame are born at their exact
/// moment and moved on by the rest of the frame, so a stream does not clump at frame boundaries.
/// </remarks>
[Loadable]
public sealed partial class ParticleSystem : Component, IPooled
{
    // A shorter cycle would make a looping system spin through cycles without advancing time.
    private const float MinimumCycle = 0.001f;

    // Summed frame times fall an ulp short of a whole lifetime; without slack a particle would
    // outlive its lifetime by a frame.
    private const float AgeSlack = 1e-5f;

    private static readonly Action<ParticleSystem> s_play = static s => s.PlaySelf();
    private static readonly Action<ParticleSystem> s_stop = static s => s.StopSelf(clear: false);
    private static readonly Action<ParticleSystem> s_stopAndClear = static s => s.StopSelf(clear: true);
    private static readonly Action<ParticleSystem> s_clear = static s => s._count = 0;

    [ThreadStatic]
    private static List<ParticleSystem>? t_family;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _burstPending;
    private float _cycleTime;
    private float _emissionDebt;
    private bool _stopActionPending;
    private bool _playStateSetByCode;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    public bool looping;

    /// <summary>Plays before the first frame, and again whenever the object is re-activated.</summary>
    public bool playOnAwake = true;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Metres per second at emission.</summary>
    public float startSpeed = 5f;

    /// <summary>Diameter in metres at emission.</summary>
    public float startSize = 0.2f;

    public Color startColor = Color.White;

    /// <summary>How much of the physics world's gravity pulls the particles.</summary>
    public float gravityModifier;

    /// <summary>Particles per second emitted through each cycle, on top of the burst.</summary>
    public float emissionRate;

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int burstCount = 10;

    public int maxParticles = 200;

    /// <summary>
    /// Width in degrees of the cone the particles leave in, centred on the object's up direction;
    /// 360 throws them all around.
    /// </summary>
    public float spreadAngle = 360f;

    /// <summary>Multiplies <see cref="startColor"/> along each particle's life; null keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>The size at death as a multiple of <see cref="startSize"/>, reached linearly.</summary>
    public float sizeOverLifetime = 1f;

    public ParticleSystemStopAction stopAction;

    /// <summary>The sprite each particle is drawn with; none draws round dots.</summary>
    public string? sprite;

    /// <summary>Draw order among sprites, lines and particles: higher draws over lower.</summary>
    public int order;

    /// <summary>True while the system emits (a stopped system may still have particles alive).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles left.</summary>
    public new bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing; valid until the system next changes.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle, here and in every child system; a playing system carries on.</summary>
    public void Play()
    {
        PlaySelf();
        ForEachChildSystem(s_play);
    }

    /// <summary>Stops emitting, here and in the child systems; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool clear = false)
    {
        StopSelf(clear);
        ForEachChildSystem(clear ? s_stopAndClear : s_stop);
    }

    /// <summary>Removes the live particles, here and in the child systems, without stopping emission.</summary>
    public void Clear()
    {
        _count = 0;
        ForEachChildSystem(s_clear);
    }

    void IPooled.OnPooled() => EnsurePool();

    protected internal override void OnEnable()
    {
        // The first enable waits for Start, so fields set right after the component is added count.
        if (Started && playOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake && !_playStateSetByCode)
        {
            PlaySelf();
        }
    }

    protected internal override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt > 0f)
        {
            Vector2 gravity = Scene.Physics.Gravity * gravityModifier;
            Simulate(dt, gravity);
            if (_playing)
            {
                Emit(dt, gravity);
            }
        }

        if (_stopActionPending && !_playing && _count == 0)
        {
            _stopActionPending = false;
            RunStopAction();
        }
    }

    protected internal override void OnDisable()
    {
        StopSelf(clear: true);
        _stopActionPending = false;
    }

    private void PlaySelf()
    {
        _playStateSetByCode = true;
        if (_playing)
        {
            return;
        }

        EnsurePool();
        _playing = true;
        _burstPending = true;
        _cycleTime = 0f;
        _emissionDebt = 0f;
        _stopActionPending = true;
    }

    private void StopSelf(bool clear)
    {
        _playStateSetByCode = true;
        _playing = false;
        _burstPending = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void ForEachChildSystem(Action<ParticleSystem> action)
    {
        List<ParticleSystem> family = t_family ??= new List<ParticleSystem>();
        int first = family.Count;
        GameObject.GetComponentsInChildren(family);
        try
        {
            for (int i = first; i < family.Count; i++)
            {
                if (!ReferenceEquals(family[i], this))
                {
                    action(family[i]);
                }
            }
        }
        finally
        {
            family.RemoveRange(first, family.Count - first);
        }
    }

    private void Simulate(float dt, Vector2 gravity)
    {
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age + AgeSlack >= p.Lifetime)
            {
                // Order among particles does not matter to drawing; swapping keeps removal O(1).
                _count--;
                _particles[i] = _particles[_count];
                continue;
            }

            Integrate(ref p, dt, gravity);
            Shade(ref p);
            i++;
        }
    }

    private void Emit(float dt, Vector2 gravity)
    {
        if (_particles.Length != Math.Max(0, maxParticles))
        {
            EnsurePool();
        }

        float cycle = MathF.Max(duration, MinimumCycle);
        float remaining = dt;
        while (_playing && remaining > 0f)
        {
            if (_burstPending)
            {
                _burstPending = false;
                for (int i = 0; i < burstCount; i++)
                {
                    EmitOne(remaining, gravity);
                }
            }

            float left = MathF.Max(0f, cycle - _cycleTime);
            bool endsCycle = remaining >= left;
            float segment = endsCycle ? left : remaining;
            remaining -= segment;
            _cycleTime = endsCycle ? cycle : _cycleTime + segment;

            if (emissionRate > 0f)
            {
                _emissionDebt += segment * emissionRate;
                while (_emissionDebt >= 1f)
                {
                    _emissionDebt -= 1f;

                    // What is still owed after this particle is how long ago it was due.
                    EmitOne(remaining + (_emissionDebt / emissionRate), gravity);
                }
            }

            if (endsCycle)
            {
                if (looping)
                {
                    _cycleTime = 0f;
                    _burstPending = true;
                }
                else
                {
                    _playing = false;
                }
            }
        }
    }

    /// <summary>Emits one particle that was born <paramref name="age"/> seconds before the end of this frame.</summary>
    private void EmitOne(float age, Vector2 gravity)
    {
        float lifetime = startLifetime;
        if (_count >= _particles.Length || age + AgeSlack >= lifetime)
        {
            return;
        }

        float halfSpread = Math.Clamp(spreadAngle, 0f, 360f) * 0.5f;
        float degrees = Transform.Rotation + 90f + Runtime.Random.Range(-halfSpread, halfSpread);
        float radians = degrees * (MathF.PI / 180f);

        ref Particle p = ref _particles[_count++];
        p.Position = Transform.Position;
        p.Velocity = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * startSpeed;
        p.Lifetime = lifetime;
        p.Age = age;
        if (age > 0f)
        {
            Integrate(ref p, age, gravity);
        }

        Shade(ref p);
    }

    private static void Integrate(ref Particle p, float dt, Vector2 gravity)
    {
        p.Velocity += gravity * dt;
        p.Position += p.Velocity * dt;
    }

    private void Shade(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Color = colorOverLifetime is null ? startColor : startColor * colorOverLifetime.Evaluate(t);
        p.Size = startSize * (1f + ((sizeOverLifetime - 1f) * t));
    }

    private void EnsurePool()
    {
        int capacity = Math.Max(0, maxParticles);
        if (_particles.Length == capacity)
        {
            return;
        }

        var pool = new Particle[capacity];
        int keep = Math.Min(_count, capacity);
        Array.Copy(_particles, pool, keep);
        _particles = pool;
        _count = keep;
    }

    private void RunStopAction()
    {
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Scene.Destroy(GameObject);
                break;
        }
    }
}
