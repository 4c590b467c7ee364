using System.Collections;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Routines;

namespace Inkshield.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. Subclasses override the
/// callbacks they need; the engine calls only the ones a type overrides.
/// </summary>
/// <remarks>
/// The lifecycle of a component, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component exists on an object that is active in the
/// hierarchy (at creation, or when the object first becomes active). Fields that a template binds,
/// references included, are already set.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and again each time the component
/// is enabled or its object becomes active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, before the component's first <see cref="FixedUpdate"/> or
/// <see cref="Update"/>. The frame has two start points: before its physics steps and before its
/// frame update; a component created later in the frame starts at the next one.</item>
/// <item><see cref="FixedUpdate"/>: every physics step of 0.02 s, before the world step. The contact
/// and trigger callbacks (<see cref="OnCollisionEnter"/>, <see cref="OnCollisionStay"/>,
/// <see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>) follow the world step that found them,
/// on every component of both objects.</item>
/// <item><see cref="Update"/>: once a frame, after the physics steps; then timed routines and
/// scheduled calls advance, then tweens.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled, or its object is deactivated or
/// destroyed, if it was enabled. Its timed routines stop.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is destroyed, if
/// <see cref="Awake"/> ran.</item>
/// </list>
/// Any callback may create, destroy, activate or deactivate objects and sees the effect at once: a
/// destroyed object reads as absent immediately. The structural side (the scene's component lists,
/// parent links, physics bodies) is applied by <see cref="Scene.ApplyStructuralChanges"/>, which the
/// frame runs between its phases, never during the world step and never while a list is iterated.
/// <para>
/// A callback that throws (any of the above, the pointer callbacks and the hooks of <see cref="IPooled"/>)
/// costs one error line, "Exception in Type.Callback on 'object': ..." with the exception, and
/// nothing else: whatever called it (a frame phase, <see cref="GameObject.SetActive"/>,
/// <see cref="GameObject.AddComponent{T}"/>, a destroy) carries on with the next component, and the
/// component's own lifecycle goes on as if the callback had returned. With
/// <see cref="RuntimeOptions.RethrowExceptions"/> the exception escapes instead, wrapped with the
/// same description, so a test sees it where it happened.
/// </para>
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to. Set once, before any callback.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public Runtime Runtime => GameObject.Scene.Runtime;

    public string Tag => GameObject.Tag;

    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsRunning { get; internal set; }

    internal ComponentCallbacks Callbacks { get; set; }

    /// <summary>An enabled component on an object active in the hierarchy receives its callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            GameObject?.Scene.Runtime.MainThread.AssertMainThread("Component.Enabled");
            _enabled = value;
            if (!IsDestroyed && GameObject is not null)
            {
                GameObject.Scene.OnComponentEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsRunning;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a timed routine owned by this component; it runs until its first wait at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(RoutineHandle routine) => routine.Stop();

    /// <summary>Stops every timed routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Schedule(Action action, float delay) => Runtime.Scheduler.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(Action action, float delay, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs an interval above zero.");
        }

        Runtime.Scheduler.Add(this, action, delay, interval);
    }

    /// <summary>Cancels every scheduled call of this component.</summary>
    public void CancelScheduled() => Runtime.Scheduler.CancelAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider2D other)
    {
    }

    /// <summary>The primary pointer went down over a collider of this component's object.</summary>
    protected internal virtual void OnPointerDownOverCollider()
    {
    }

    /// <summary>The primary pointer went up after going down over a collider of this object.</summary>
    protected internal virtual void OnPointerUpAfterCollider()
    {
    }
}
