namespace Inkshield.Engine.Services;

/// <summary>Reads a JSON data file's bytes as the store that owns it; null when they are that store, else what is wrong with them.</summary>
public delegate string? JsonFileParser<T>(ReadOnlyMemory<byte> utf8, out T value);

/// <summary>
/// One JSON data file in the data folder, read whole at start and written whole on every save: the
/// one place that decides what happens when such a file is damaged, cannot be read or cannot be
/// written. Saved settings and remote configuration both keep their values through it.
/// </summary>
/// <remarks>
/// A save lands atomically (see <see cref="AtomicFile"/>), and a temporary file that a save left when
/// the process died before its rename is deleted unread: what it holds was never committed. A file
/// that cannot be the store (too large, not a regular file, unreadable, or refused by its parser) is
/// moved aside (see <see cref="CorruptFile"/>) with one error line, and the owner starts without it:
/// starting fresh on top of it would overwrite it with the first save. Nothing here throws because
/// of the disk.
/// </remarks>
public sealed class JsonFileStore
{
    private readonly string _directory;
    private readonly long _maxBytes;
    private readonly Logger _log;
    private readonly JsonFileWording _wording;

    /// <param name="directory">The folder the file lives in; made by the first save when missing.</param>
    /// <param name="fileName">The file's name in <paramref name="directory"/>.</param>
    /// <param name="maxBytes">Larger files are not the store's and are set aside unread.</param>
    /// <param name="log">Where a damaged file and a failed save are reported.</param>
    /// <param name="wording">How the reports name the file and what follows from each problem.</param>
    public JsonFileStore(string directory, string fileName, long maxBytes, Logger log, JsonFileWording wording)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(wording);

        _directory = directory;
        _maxBytes = maxBytes;
        _log = log;
        _wording = wording;
        FilePath = Path.Combine(directory, fileName);
    }

    public string FilePath { get; }

    /// <summary>Reads the file through <paramref name="parse"/>.</summary>
    /// <returns>True with the parsed value; false when there is no file, or it was set aside.</returns>
    public bool TryLoad<T>(JsonFileParser<T> parse, out T value)
    {
        ArgumentNullException.ThrowIfNull(parse);
        value = default!;
        AtomicFile.DeleteLeftovers(FilePath);

        byte[] bytes;
        try
        {
            if (CorruptFile.UnusableEntry(FilePath, _maxBytes) is { } unusable)
            {
                SetAside(unusable);
                return false;
            }

            if (!File.Exists(FilePath))
            {
                return false;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"unreadable: {ex.Message}");
            return false;
        }

        string? problem = parse(bytes, out T parsed);
        if (problem is not null)
        {
            SetAside(problem);
            return false;
        }

        value = parsed;
        return true;
    }

    /// <summary>Writes <paramref name="contents"/> as the whole file.</summary>
    /// <returns>Null when it was saved; else why not, which has been logged.</returns>
    public string? Save(string contents)
    {
        try
        {
            Directory.CreateDirectory(_directory);
            AtomicFile.WriteAllText(FilePath, contents);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{_wording.Prefix}cannot save {FilePath}: {ex.Message}; {_wording.AfterFailedSave}");
            return ex.Message;
        }
    }

    private void SetAside(string problem)
    {
        string notUsable = $"{_wording.Prefix}{FilePath} {_wording.NotUsable} ({problem})";
        try
        {
            string asidePath = CorruptFile.MoveAside(FilePath);
            _log.Error($"{notUsable}; moved it to {asidePath}; {_wording.AfterSetAside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{notUsable} and cannot be moved aside ({ex.Message}); {_wording.AfterSetAside}");
        }
    }
}
