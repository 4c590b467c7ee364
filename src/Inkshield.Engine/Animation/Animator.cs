using Inkshield.Engine.Core;

namespace Inkshield.Engine.Animation;

/// <summary>
/// Holds the named parameters (booleans, triggers, numbers) that game code sets to drive an
/// animation controller, and the state the controller is in.
/// </summary>
/// <remarks>
/// Without a loaded controller the animator accepts every parameter, reports back what was set,
/// and has no states: a character whose controller has not been drawn yet still runs its game code.
/// A parameter's name is its key, whatever setter made it; a getter reads its value as the asked
/// kind (a boolean or trigger is 1 when set). After a name's first use, setting and reading it
/// allocate nothing.
/// </remarks>
[Loadable]
public sealed class Animator : Component
{
    private readonly Dictionary<string, double> _parameters = new(StringComparer.Ordinal);

    /// <summary>The controller's path, such as "Animators/character".</summary>
    public string? controller;

    /// <summary>The state the controller is in; null without a controller.</summary>
    public string? CurrentState => null;

    public int ParameterCount => _parameters.Count;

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
