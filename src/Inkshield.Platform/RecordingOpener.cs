using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>
/// Stands in for the OS opener where no program may be started: keeps every address it is handed,
/// in order, and says so in one info line, so a headless run shows that the page would have opened.
/// </summary>
public sealed class RecordingOpener : IAddressOpener
{
    private readonly List<string> _opened = new();
    private readonly Logger _log;

    public RecordingOpener(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The addresses handed over so far, each as the one argument it was given.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        _opened.Add(address);
        _log.Info($"Would open {address} (no programs are started in this run)");
        return true;
    }
}
