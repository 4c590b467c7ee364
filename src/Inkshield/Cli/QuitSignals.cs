using System.Runtime.InteropServices;

namespace Inkshield.Cli;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C in the terminal) into the close
/// button: the game saves, flushes its log and analytics and exits 0, instead of dying with the
/// log's buffered tail unwritten.
/// </summary>
/// <remarks>
/// A signal that comes before the window is up is remembered and closes it on its first frame. The
/// handlers run on a thread of their own, so they only ask for the close.
/// </remarks>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] s_signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Lock _gate = new();
    private Action? _close;
    private bool _received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (PosixSignal signal in s_signals)
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    /// <summary>Where a signal goes from now on; at once if one came already.</summary>
    public void CloseWith(Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        bool received;
        lock (_gate)
        {
            _close = close;
            received = _received;
        }

        if (received)
        {
            close();
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The process stays alive: the close ends it, through the same path as the window's button.
        context.Cancel = true;
        Action? close;
        lock (_gate)
        {
            _received = true;
            close = _close;
        }

        close?.Invoke();
    }
}
