using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Animation;

/// <summary>
/// Holds the named parameters (booleans, triggers, numbers) that game code sets, and runs an
/// <see cref="AnimatorController"/> on them: the current state plays its clip on this object and
/// the children its tracks name, and the transitions move it between states.
/// </summary>
/// <remarks>
/// Without a controller (none named, or one that cannot be loaded, reported once) the animator
/// accepts every parameter, reports back what was set, and has no states: a character whose
/// controller has not been drawn yet still runs its game code. A parameter's name is its key,
/// whatever setter made it; a getter reads its value as the asked kind (a boolean or trigger is 1
/// when set). After a name's first use, setting and reading it allocate nothing.
/// <para>
/// The controller is bound on <see cref="Component.Awake"/>: the animator enters the default state
/// and shows its clip at time 0 at once. Every frame update it advances the state's time by the
/// frame's scaled seconds (real seconds with <see cref="AnimatorUpdateMode.UnscaledTime"/>; a frame
/// of no time changes nothing), fires at most one transition, and shows the clip at the state's
/// time; a state entered by a transition starts at time 0. When disabled it returns to the default
/// state, which it shows when enabled again, unless <see cref="keepStateOnDisable"/>; while
/// disabled it keeps its last pose, and the parameters stay.
/// Steady play allocates nothing.
/// </para>
/// </remarks>
[Loadable]
public sealed class Animator : Component, IPooled
{
    private readonly Dictionary<string, double> _parameters = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorChannel?[] _channels = [];
    private string[][] _sprites = [];
    private AnimatorState? _state;
    private float _stateTime;
    private bool _showOnEnable;
    private Binding? _boundAhead;

    /// <summary>The controller's path, such as "Animators/character"; bound on creation.</summary>
    public string? controller;

    /// <summary>Scaled time by default; unscaled for interface elements that animate during a pause.</summary>
    public AnimatorUpdateMode updateMode;

    /// <summary>Keep the current state across a disable and enable instead of returning to the default state.</summary>
    public bool keepStateOnDisable;

    /// <summary>The bound controller, or null. Setting one binds it now and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => Bind(value);
    }

    /// <summary>The name of the state the controller is in; null without a controller.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime => _state is null ? 0f : _stateTime;

    /// <summary>How many lengths of its clip the current state has played (1 at the end of a one-shot clip).</summary>
    public float NormalizedTime => _state is null ? 0f : Played(_state);

    public int ParameterCount => _parameters.Count;

    /// <summary>True when the controller is in the state <paramref name="name"/>.</summary>
    public bool IsInState(string name) => _state is not null && _state.Name == name;

    /// <summary>Enters the state <paramref name="name"/> at time 0, whatever the transitions say.</summary>
    /// <exception cref="ArgumentException">The controller has no such state.</exception>
    public void Play(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        AnimatorState state = _controller?.FindState(name)
            ?? throw new ArgumentException($"The animator on '{Name}' has no state '{name}'.", nameof(name));
        Enter(state);
    }

    /// <summary>True once a parameter of this name has been set.</summary>
    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1d : 0d);

    public bool GetBool(string name) => Get(name) != 0d;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => Set(name, 1d);

    public void ResetTrigger(string name) => Set(name, 0d);

    public bool GetTrigger(string name) => Get(name) != 0d;

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => (float)Get(name);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)Get(name);

    // An instance built ahead binds its controller then, quietly, so that waking in play makes no
    // channels; Awake takes that binding only if it would build the same one itself.
    void IPooled.OnPooled()
    {
        if (string.IsNullOrEmpty(controller) || Runtime.Options.Resources is not { } store)
        {
            return;
        }

        AnimatorController bound;
        try
        {
            bound = store.LoadAnimatorController(controller);
        }
        catch (TemplateException)
        {
            return; // Awake reports it, when the animator wakes.
        }

        if (TryBuildBinding(bound, quiet: true) is { } binding)
        {
            _boundAhead = binding;
        }
    }

    protected internal override void Awake()
    {
        Binding? ahead = _boundAhead;
        _boundAhead = null;
        if (string.IsNullOrEmpty(controller))
        {
            return;
        }

        ResourceStore? store = Runtime.Options.Resources;
        if (store is null)
        {
            Runtime.Log.Error($"The animator on '{Name}' cannot load its controller '{controller}': this runtime has no data folder; it runs without states.");
            return;
        }

        AnimatorController? bound = store.FindAnimatorController(controller, Runtime.Log);
        if (ahead is not null && ReferenceEquals(ahead.Controller, bound) && StillFits(ahead))
        {
            Take(ahead);
            return;
        }

        Bind(bound);
    }

    // Back to the default state as it goes rather than as it returns, so whatever else on the
    // object looks at the state when it is shown again sees the default state, in any component
    // order. The pose itself stays while disabled (a figure whose animator is switched off keeps
    // its last pose) and the default state shows when it is enabled again.
    protected internal override void OnDisable()
    {
        if (!keepStateOnDisable && _controller is not null)
        {
            _state = _controller.DefaultState;
            _stateTime = 0f;
            _showOnEnable = true;
        }
    }

    protected internal override void OnEnable()
    {
        if (_showOnEnable)
        {
            _showOnEnable = false;
            Enter(_state!);
        }
    }

    protected internal override void Update()
    {
        if (_state is null)
        {
            return;
        }

        float delta = updateMode == AnimatorUpdateMode.UnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.FrameDeltaTime;
        if (delta <= 0f)
        {
            return;
        }

        _stateTime += delta;
        if (!TryTransition())
        {
            Show(force: false);
        }
    }

    private void Bind(AnimatorController? bound)
    {
        _controller = bound;
        _state = null;
        _showOnEnable = false;
        _channels = [];
        _sprites = [];
        if (bound is null)
        {
            return;
        }

        Take(TryBuildBinding(bound, quiet: false)!);
    }

    private void Take(Binding binding)
    {
        _controller = binding.Controller;
        _state = null;
        _showOnEnable = false;
        _channels = binding.Channels;
        _sprites = binding.Sprites;
        Enter(binding.Controller.DefaultState);
    }

    /// <summary>
    /// The channels and sprite paths of <paramref name="bound"/> on this object as it is now. Quiet,
    /// it makes nothing of a controller that does not fit (it would have errors to report) and
    /// returns null; otherwise it reports each misfit and leaves that track out.
    /// </summary>
    private Binding? TryBuildBinding(AnimatorController bound, bool quiet)
    {
        AnimatorController.ChannelKey[] keys = bound.Channels;
        var channels = new AnimatorChannel?[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            channels[i] = BindChannel(bound, keys[i], quiet);
            if (channels[i] is null && quiet)
            {
                return null;
            }
        }

        var sprites = new string[bound.SpriteTrackCount][];
        var shown = new string?[bound.SpriteTrackCount];
        foreach (AnimatorState state in bound.States)
        {
            AnimationClip? clip = state.Clip;
            if (clip is null)
            {
                continue;
            }

            foreach (AnimationTrack track in clip.TrackArray)
            {
                if (track.SpriteSlot >= 0 && sprites[track.SpriteSlot] is null)
                {
                    AnimatorChannel? channel = channels[track.Channel];
                    shown[track.SpriteSlot] = channel?.CurrentSprite;
                    sprites[track.SpriteSlot] = ResolveSprites(track, channel);
                }
            }
        }

        return new Binding(bound, channels, sprites, shown);
    }

    // A binding made ahead still holds when every track would find the same object and components,
    // and every sprite track's "#frame" keys would resolve against the same sprite.
    private bool StillFits(Binding binding)
    {
        AnimatorController.ChannelKey[] keys = binding.Controller.Channels;
        for (int i = 0; i < keys.Length; i++)
        {
            GameObject? target = keys[i].Target.Length == 0 ? GameObject : GameObject.FindChild(keys[i].Target);
            if (target is null || binding.Channels[i] is not { } channel || !channel.Fits(target))
            {
                return false;
            }
        }

        IReadOnlyList<AnimatorState> states = binding.Controller.States;
        for (int s = 0; s < states.Count; s++)
        {
            AnimationClip? clip = states[s].Clip;
            if (clip is null)
            {
                continue;
            }

            foreach (AnimationTrack track in clip.TrackArray)
            {
                if (track.SpriteSlot >= 0 && !string.Equals(binding.Shown[track.SpriteSlot], binding.Channels[track.Channel]?.CurrentSprite, StringComparison.Ordinal))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private AnimatorChannel? BindChannel(AnimatorController bound, AnimatorController.ChannelKey key, bool quiet)
    {
        GameObject? target = key.Target.Length == 0 ? GameObject : GameObject.FindChild(key.Target);
        if (target is null)
        {
            if (!quiet)
            {
                Runtime.Log.Error($"{bound.File}: a track animates the child '{key.Target}', which '{Name}' does not have; that track does nothing.");
            }

            return null;
        }

        var channel = new AnimatorChannel(key.Property, target);
        if (!channel.CanWrite)
        {
            if (!quiet)
            {
                string needs = key.Property == AnimationProperty.Sprite ? "a SpriteRenderer or an Image" : "a SpriteRenderer or a UI graphic";
                Runtime.Log.Error($"{bound.File}: a {AnimatorControllerParser.PropertyName(key.Property)} track animates '{target.Name}', which has no {needs}; that track does nothing.");
            }

            return null;
        }

        return channel;
    }

    /// <summary>What binding a controller made: a channel per animated property, the sprite paths per sprite track, and the sprites those were resolved against.</summary>
    private sealed record Binding(AnimatorController Controller, AnimatorChannel?[] Channels, string[][] Sprites, string?[] Shown);

    /// <summary>The sprite paths a track shows, with "#frame" keys made frames of the sprite its object shows now.</summary>
    private static string[] ResolveSprites(AnimationTrack track, AnimatorChannel? channel)
    {
        string? shown = channel?.CurrentSprite;
        int hash = shown is null ? -1 : shown.IndexOf('#', StringComparison.Ordinal);
        string file = shown is null ? "" : hash < 0 ? shown : shown[..hash];
        AnimationKey[] keys = track.KeyArray;
        var paths = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            string sprite = keys[i].Sprite!;
            paths[i] = sprite[0] == '#' ? file + sprite : sprite;
        }

        return paths;
    }

    private bool TryTransition()
    {
        AnimatorState state = _state!;
        AnimatorTransition[] any = _controller!.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            AnimatorTransition transition = any[i];
            if ((transition.CanTransitionToSelf || transition.To != state.Index) && Ready(transition, state))
            {
                Fire(transition);
                return true;
            }
        }

        AnimatorTransition[] own = state.TransitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            if (Ready(own[i], state))
            {
                Fire(own[i]);
                return true;
            }
        }

        return false;
    }

    private bool Ready(AnimatorTransition transition, AnimatorState state)
    {
        if (transition.HasExitTime)
        {
            if (Played(state) < transition.ExitTime)
            {
                return false;
            }
        }

        AnimatorCondition[] conditions = transition.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            AnimatorCondition condition = conditions[i];
            if (!condition.Holds(Get(condition.Parameter)))
            {
                return false;
            }
        }

        return true;
    }

    // A state without a clip has nothing to play: it is over as soon as it starts.
    private float Played(AnimatorState state) => state.Clip?.NormalizedTime(_stateTime) ?? Math.Max(1f, _stateTime);

    private void Fire(AnimatorTransition transition)
    {
        AnimatorCondition[] conditions = transition.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Kind == AnimatorConditionKind.Trigger)
            {
                _parameters[conditions[i].Parameter] = 0d;
            }
        }

        Enter(_controller!.StateAt(transition.To));
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _stateTime = 0f;
        for (int i = 0; i < _channels.Length; i++)
        {
            AnimatorChannel? channel = _channels[i];
            if (channel is not null)
            {
                channel.Entry = channel.Applied;
            }
        }

        Show(force: true);
    }

    /// <summary>Writes the current state's clip at the state's time; on entry, every track's value even if unchanged.</summary>
    private void Show(bool force)
    {
        AnimationClip? clip = _state!.Clip;
        if (clip is null)
        {
            return;
        }

        float time = clip.LocalTime(_stateTime);
        AnimationTrack[] tracks = clip.TrackArray;
        for (int i = 0; i < tracks.Length; i++)
        {
            AnimationTrack track = tracks[i];
            AnimatorChannel? channel = _channels[track.Channel];
            if (channel is null)
            {
                continue;
            }

            if (track.SpriteSlot >= 0)
            {
                int key = track.StepIndex(time);
                if (key >= 0)
                {
                    channel.WriteSprite(_sprites[track.SpriteSlot][key], force);
                }
            }
            else
            {
                channel.Write(track.Evaluate(time, channel.Entry), force);
            }
        }
    }

    private void Set(string name, double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _parameters[name] = value;
    }

    private double Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _parameters.TryGetValue(name, out double value) ? value : 0d;
    }
}
