namespace Inkshield.Platform.Ads;

/// <summary>What initialisation reports: the status of each adapter, by adapter name, in a fixed order.</summary>
public sealed class InitializationStatus
{
    private readonly List<KeyValuePair<string, AdapterStatus>> _adapters;

    public InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters)
    {
        _adapters = new List<KeyValuePair<string, AdapterStatus>>(adapters);
    }

    /// <summary>Adapter name → status, in the network's order.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap => _adapters;
}
