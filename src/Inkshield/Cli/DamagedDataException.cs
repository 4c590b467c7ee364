namespace Inkshield.Cli;

/// <summary>The game's own data cannot start it; the message is one line saying so and what to do.</summary>
public sealed class DamagedDataException(string message) : Exception(message);
