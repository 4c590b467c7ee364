namespace Inkshield.Engine.Diagnostics;

/// <summary>One recorded happening: its time in real (unscaled) seconds since the runtime started, a kind, a name and extra fields.</summary>
public sealed record TraceEvent(double Time, string Kind, string Name, IReadOnlyDictionary<string, object?> Fields);
