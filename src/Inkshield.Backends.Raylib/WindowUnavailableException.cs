namespace Inkshield.Backends.Raylib;

/// <summary>No game window can open here; the message is one line saying why and what to do.</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
