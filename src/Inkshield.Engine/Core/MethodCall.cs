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

    /// <summary>
    /// Calls each of <paramref name="calls"/>, wired to the event <paramref name="eventName"/> of
    /// <paramref name="owner"/>, in order. One broken call must not silence the calls wired after it,
    /// so each exception is reported, naming the call, and the rest still run.
    /// </summary>
    public static void InvokeAll(MethodCall[] calls, Component owner, string eventName)
    {
        for (int i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i].Invoke();
            }
            catch (Exception e)
            {
                owner.Runtime.ReportException(e, $"{eventName} call {calls[i].Method} of '{owner.Name}'");
            }
        }
    }

    /// <summary>Calls the method, unless its component has been destroyed since.</summary>
    public void Invoke()
    {
        if (EngineObject.IsAlive(Target))
        {
            _invoke();
        }
    }
}
