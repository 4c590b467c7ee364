namespace Inkshield.Engine.Core;

/// <summary>
/// Calls one of a component's callbacks so that what it throws is reported and stops nothing else:
/// the policy that <see cref="Component"/>'s remarks describe, kept in one place.
/// </summary>
/// <remarks>
/// The calls are static lambdas, cached by the compiler, so guarding a per-frame callback allocates
/// nothing.
/// </remarks>
internal static class CallbackGuard
{
    public static void Run(Component c, string callback, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, callback, e);
        }
    }

    public static void Run<TArg>(Component c, string callback, Action<Component, TArg> call, TArg arg)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception e)
        {
            Report(c, callback, e);
        }
    }

    private static void Report(Component c, string callback, Exception e) =>
        c.Runtime.ReportException(e, Scene.Describe(c, callback));
}
