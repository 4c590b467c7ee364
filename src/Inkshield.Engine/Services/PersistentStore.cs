using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkshield.Engine.Threading;

namespace Inkshield.Engine.Services;

/// <summary>
/// The game's saved settings and progress: integer values by string key, kept in
/// <c>prefs.json</c> in the data directory. An absent key reads 0.
/// </summary>
/// <remarks>
/// Every change is written through at once and atomically (see <see cref="AtomicFile"/>), so a crash
/// loses at most the change in flight, and the file on disk is never half old and half new. Nothing
/// here throws because of the disk: a file that cannot be read as a store is set aside and the game
/// starts fresh; a write that fails is logged, the value stays in memory and the next change writes
/// the whole store again. Meant for the main thread; the runtime's store refuses writes from any other.
/// </remarks>
public sealed class PersistentStore
{
    private const string FileName = "prefs.json";

    // Thousands of times what the game's keys take; a larger file is not a store of ours.
    private const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    // Keys held for this run only (null: held as absent); the file never sees them change.
    private readonly Dictionary<string, int?> _heldForRun = new(StringComparer.Ordinal);
    private static readonly JsonFileWording s_wording = new(
        Prefix: "",
        NotUsable: "is not a usable store",
        AfterSetAside: "the game starts from a fresh store",
        AfterFailedSave: "the change is kept in memory and saved with the next one");

    private readonly JsonFileStore _file;
    private readonly MainThreadQueue? _mainThread;

    // Every key is held for the run: nothing is written to the file any more.
    private bool _allHeld;

    /// <param name="mainThread">When given, writes from any other thread are refused (in debug builds).</param>
    public PersistentStore(string directory, Logger log, MainThreadQueue? mainThread = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(log);

        _file = new JsonFileStore(directory, FileName, MaxFileBytes, log, s_wording);
        _mainThread = mainThread;
        if (_file.TryLoad<Dictionary<string, int>>(Parse, out Dictionary<string, int> saved))
        {
            foreach (KeyValuePair<string, int> pair in saved)
            {
                _values[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>Where the store lives: <c>&lt;directory&gt;/prefs.json</c>.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>Why the last save failed; null while saving works (and before the first save).</summary>
    public string? SaveProblem { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_heldForRun.TryGetValue(key, out int? held))
        {
            return held ?? defaultValue;
        }

        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>True once a key was set, even to 0: some settings are switched on by presence alone.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_heldForRun.TryGetValue(key, out int? held))
        {
            return held.HasValue;
        }

        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _mainThread?.AssertMainThread("PersistentStore.SetInt");
        if (_heldForRun.ContainsKey(key))
        {
            _heldForRun[key] = value;
            return;
        }

        if (_values.TryGetValue(key, out int current) && current == value)
        {
            return;
        }

        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _mainThread?.AssertMainThread("PersistentStore.DeleteKey");
        if (_heldForRun.ContainsKey(key))
        {
            _heldForRun[key] = null;
            return;
        }

        if (_values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _mainThread?.AssertMainThread("PersistentStore.DeleteAll");
        foreach (string key in _heldForRun.Keys.ToArray())
        {
            _heldForRun[key] = null;
        }

        if (_values.Count == 0)
        {
            return;
        }

        _values.Clear();
        Save();
    }

    /// <summary>
    /// Holds <paramref name="key"/> at <paramref name="value"/> for the rest of this run: reads see
    /// it, and later writes and deletes change it in memory only. The file keeps the value it had, so
    /// the next run reads the player's own again. For a run started at a chosen point (a level picked
    /// on the command line) that must not overwrite the player's progress.
    /// </summary>
    public void HoldForRun(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _mainThread?.AssertMainThread("PersistentStore.HoldForRun");
        _heldForRun[key] = value;
    }

    /// <summary>
    /// Holds every key for the rest of this run, as <see cref="HoldForRun"/> holds one: reads see the
    /// values as they stand, and later writes and deletes change them in memory only. For a tool that
    /// plays the game over and over, which must neither touch the player's file nor wait on the disk.
    /// </summary>
    public void HoldAllForRun()
    {
        _mainThread?.AssertMainThread("PersistentStore.HoldAllForRun");
        _allHeld = true;
    }

    /// <summary>Whether every key is held for the run (<see cref="HoldAllForRun"/>).</summary>
    public bool AllHeld => _allHeld;

    /// <summary>
    /// Ends <see cref="HoldAllForRun"/>: later writes reach the file again. What was written while
    /// held stays in memory only, so a stretch of play that must leave no trace (a level tried out
    /// in the editor) is put back with <see cref="Restore"/> first.
    /// </summary>
    public void ReleaseAllHeld()
    {
        _mainThread?.AssertMainThread("PersistentStore.ReleaseAllHeld");
        _allHeld = false;
    }

    /// <summary>The values as they stand, to put back with <see cref="Restore"/>.</summary>
    public Snapshot TakeSnapshot() => new(new Dictionary<string, int>(_values, StringComparer.Ordinal), new Dictionary<string, int?>(_heldForRun, StringComparer.Ordinal));

    /// <summary>Puts back the values of <paramref name="snapshot"/>; only while every key is held, since it writes nothing.</summary>
    /// <exception cref="InvalidOperationException">The store is not held (<see cref="HoldAllForRun"/>).</exception>
    public void Restore(Snapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        _mainThread?.AssertMainThread("PersistentStore.Restore");
        if (!_allHeld)
        {
            throw new InvalidOperationException("Only a store held for the run can be put back to a snapshot: the file would not follow.");
        }

        _values.Clear();
        foreach (KeyValuePair<string, int> pair in snapshot.Values)
        {
            _values[pair.Key] = pair.Value;
        }

        _heldForRun.Clear();
        foreach (KeyValuePair<string, int?> pair in snapshot.Held)
        {
            _heldForRun[pair.Key] = pair.Value;
        }
    }

    /// <summary>The store's values at one moment of a run.</summary>
    public sealed class Snapshot
    {
        internal Snapshot(Dictionary<string, int> values, Dictionary<string, int?> held)
        {
            Values = values;
            Held = held;
        }

        internal Dictionary<string, int> Values { get; }

        internal Dictionary<string, int?> Held { get; }
    }

    /// <returns>Null when <paramref name="utf8"/> is a store, else what is wrong with it.</returns>
    private static string? Parse(ReadOnlyMemory<byte> utf8, out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(Text(utf8));
        }
        catch (JsonException ex)
        {
            return $"not JSON: {ex.Message}";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"expected an object of integers, found {root.ValueKind}";
            }

            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    return $"the value of \"{property.Name}\" is not a 32-bit integer";
                }

                values[property.Name] = value;
            }
        }

        return null;
    }

    // As the file would read as text: a byte order mark names the encoding and is dropped.
    private static string Text(ReadOnlyMemory<byte> bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private void Save()
    {
        if (!_allHeld)
        {
            SaveProblem = _file.Save(Serialize());
        }
    }

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, int> pair in _values)
            {
                writer.WriteNumber(pair.Key, pair.Value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
