namespace Inkshield.Engine.Core;

/// <summary>
/// A call a scene file wires to an event, such as a button's click: a public parameterless method
/// of a component, written as <c>{"target": "#id", "component": "GameController", "method": "RestartLevel"}</c>.
/// </summary>
public sealed class MethodCall
{
    private readonly Action _invoke;

    public MethodCall(Component target, string method, Action invoke)
    {
        Target = target;
        Method = method;
        _invoke = invoke;
    }

    public Component Target { get; }

    public string Method { get; }

    /// <summary>Calls the method, unless its component has been destroyed since.</summary>
    public void Invoke()
    {
        if (EngineObject.IsAlive(Target))
        {
            _invoke();
        }
    }
}
