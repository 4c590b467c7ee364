namespace Inkshield.Engine.Input;

/// <summary>
/// Files the player dropped onto the window, as full paths, oldest first. The host reports each
/// drop before a frame runs; the game takes them when it is ready to, so a drop during a scene
/// load waits rather than being lost. Runs without a window never see one.
/// </summary>
public sealed class FileDrops
{
    // A drop of a whole folder's files is a mistake, not a thousand imports.
    public const int MaxPending = 64;

    private readonly Queue<string> _pending = new();

    public int Pending => _pending.Count;

    /// <summary>The host reports one dropped file; past <see cref="MaxPending"/> waiting, further drops are ignored.</summary>
    public void Report(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_pending.Count < MaxPending)
        {
            _pending.Enqueue(path);
        }
    }

    /// <summary>Takes the oldest drop not yet taken.</summary>
    public bool TryTake(out string path)
    {
        if (_pending.TryDequeue(out string? next))
        {
            path = next;
            return true;
        }

        path = "";
        return false;
    }
}
