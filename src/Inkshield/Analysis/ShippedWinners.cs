using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Inkshield.Engine;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Game.Editor;

namespace Inkshield.Analysis;

/// <summary>
/// The winning candidates of every level of the level list, which a new level is compared with.
/// Measuring them all takes a while, so they are kept in a file, <see cref="FileName"/> in the
/// player's cache folder, under a key that changes with anything that could change a winner: the
/// packaged data (levels, prefabs, scenes, sprites, layers; not the sounds) and the program's own
/// code (its assemblies' build ids). A file under another key, or a damaged one, is measured again
/// and replaced.
/// </summary>
public sealed class ShippedWinners
{
    public const string FileName = "shipped-winners.json";

    /// <summary>The lock beside the kept file that a process measuring or reading the winners holds.</summary>
    public const string LockFileName = "shipped-winners.lock";

    private const int LockPollMs = 50;

    // Grows when the kept file's meaning changes, so that older files are measured again.
    private const int Format = 1;

    // Sounds are most of the data's bytes and play no part in any outcome.
    private const string SoundsFolder = "Sounds";

    private readonly IReadOnlyList<Level> _levels;

    private ShippedWinners(IReadOnlyList<Level> levels)
    {
        _levels = levels;
    }

    /// <summary>The shipped levels, in play order, each with the ids of the candidates that win it.</summary>
    public IReadOnlyList<Level> Levels => _levels;

    /// <summary>
    /// The kept winners when their key is the data's and the program's; otherwise measures every
    /// level on <paramref name="jobs"/> runtimes and keeps the result in <paramref name="cacheDir"/>
    /// (when given). Blocks for as long as that takes, and while another process or thread is
    /// measuring into the same folder, so the winners are measured once and then read.
    /// </summary>
    public static ShippedWinners Load(string dataRoot, string? cacheDir, int jobs)
    {
        string key = KeyOf(dataRoot);
        if (cacheDir is null)
        {
            return Measure(dataRoot, jobs);
        }

        string file = Path.Combine(cacheDir, FileName);
        using FileStream? held = WaitForTurn(cacheDir);
        if (Read(file, key) is { } kept)
        {
            return kept;
        }

        ShippedWinners measured = Measure(dataRoot, jobs);

        // A folder that cannot take the file costs only the time to measure again next start.
        try
        {
            AtomicFile.WriteAllText(file, measured.ToJson(key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return measured;
    }

    private static ShippedWinners Measure(string dataRoot, int jobs)
    {
        var runner = new AnalysisRunner(new AnalysisOptions { Jobs = jobs, CheckSeed = false }, dataRoot);
        return new ShippedWinners(runner.Run().Select(r => new Level(r.Number, r.Name, r.WinningIds)).ToList());
    }

    // The lock beside the kept file, held while it is read or measured; null when the folder cannot
    // have one, and then the winners are measured without waiting. The holder is a live process
    // (the system drops the lock of one that ends), so the wait ends when its measurement does.
    private static FileStream? WaitForTurn(string cacheDir)
    {
        try
        {
            Directory.CreateDirectory(cacheDir);
            string path = Path.Combine(cacheDir, LockFileName);
            FileStream? held;
            while ((held = ExclusiveLock.TryTake(path)) is null)
            {
                Thread.Sleep(LockPollMs);
            }

            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The shipped level most alike to a level won by <paramref name="winners"/>, when it is at
    /// least <see cref="LevelComparison.NearIdentical"/> alike; the shipped level kept in
    /// <paramref name="levelFile"/> itself, when that is the file edited, is left out.
    /// </summary>
    public ShippedLikeness? MostAlike(IReadOnlySet<string> winners, string levelFile, string dataRoot)
    {
        string edited = Path.GetFullPath(levelFile);
        ShippedLikeness? best = null;
        foreach (Level level in _levels)
        {
            string? own = ResourcePath.FileOf(dataRoot, LevelTemplates.PathOf(level.Name), ResourcePath.Extension);
            if (own is not null && string.Equals(Path.GetFullPath(own), edited, StringComparison.Ordinal))
            {
                continue;
            }

            if (LevelComparison.Jaccard(winners, level.Winners) is double similarity
                && similarity >= LevelComparison.NearIdentical
                && (best is null || similarity > best.Similarity))
            {
                best = new ShippedLikeness(level.Number, level.Name, similarity);
            }
        }

        return best;
    }

    /// <summary>The key the winners of <paramref name="dataRoot"/>'s levels are kept under, as this build of the program measures them.</summary>
    public static string KeyOf(string dataRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, $"shipped winners {Format}\n");
        foreach (Assembly assembly in new[] { typeof(ShippedWinners).Assembly, typeof(GameController).Assembly, typeof(Runtime).Assembly })
        {
            Add(hash, assembly.ManifestModule.ModuleVersionId.ToString("N") + "\n");
        }

        string root = Path.GetFullPath(dataRoot);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith(SoundsFolder + "/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (string file in files)
        {
            byte[] content = File.ReadAllBytes(Path.Combine(root, file));
            Add(hash, $"{file}\n{content.Length}\n");
            hash.AppendData(content);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Add(IncrementalHash hash, string text) => hash.AppendData(Encoding.UTF8.GetBytes(text));

    // Null for a file that is missing, damaged or kept under another key: it is measured again.
    private static ShippedWinners? Read(string file, string key)
    {
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            using JsonDocument doc = JsonDocument.Parse(BoundedFile.ReadAllText(file));
            JsonElement root = doc.RootElement;
            if (root.GetProperty("key").GetString() != key)
            {
                return null;
            }

            var levels = new List<Level>();
            foreach (JsonElement level in root.GetProperty("levels").EnumerateArray())
            {
                var winners = level.GetProperty("winners").EnumerateArray().Select(w => w.GetString()!).ToHashSet(StringComparer.Ordinal);
                levels.Add(new Level(level.GetProperty("number").GetInt32(), level.GetProperty("name").GetString()!, winners));
            }

            return new ShippedWinners(levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }

    private string ToJson(string key)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("key", key);
            w.WriteStartArray("levels");
            foreach (Level level in _levels)
            {
                w.WriteStartObject();
                w.WriteNumber("number", level.Number);
                w.WriteString("name", level.Name);
                w.WriteStartArray("winners");
                foreach (string id in level.Winners.Order(StringComparer.Ordinal))
                {
                    w.WriteStringValue(id);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    public sealed record Level(int Number, string Name, IReadOnlySet<string> Winners);
}
