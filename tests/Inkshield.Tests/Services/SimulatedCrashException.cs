namespace Inkshield.Tests.Services;

/// <summary>Thrown from a write hook to stand for the process dying at that point.</summary>
internal sealed class SimulatedCrashException : Exception
{
    public SimulatedCrashException()
        : base("the process died here")
    {
    }
}
