using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>The rule of the single-instance fields: who may take the place of the registered one.</summary>
internal static class Registration
{
    /// <summary>
    /// True when <paramref name="registered"/> is a live component of the same running game as
    /// <paramref name="candidate"/>. One destroyed with its scene reads as absent through the engine's
    /// rule; one left by an earlier game in this process (tests, repeated headless runs) is absent too.
    /// </summary>
    public static bool IsLive(Component? registered, Component candidate) =>
        registered != null && ReferenceEquals(registered.Runtime, candidate.Runtime);
}
