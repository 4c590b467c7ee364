namespace Inkshield.Engine.Services;

/// <summary>Another game process holds the data folder (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder)
        : base($"the data folder {folder} is in use by another inkshield process; close it, or pass another --data-dir")
    {
        Folder = folder;
    }

    public string Folder { get; }
}
