namespace Inkshield.Tests.Window;

/// <summary>
/// A display of one test class's own, for tests that start game windows but send no input: on it
/// their windows never come between the window collection's input and its window, so they run
/// beside that collection rather than in it. Where the window tests are skipped it starts nothing.
/// </summary>
public sealed class OwnDisplayFixture : IDisposable
{
    private readonly VirtualDisplay? _display = WindowTests.SkipReason is null ? new VirtualDisplay(own: true) : null;

    public string Name => _display?.Name ?? "";

    public void Dispose() => _display?.Dispose();
}
