using CsCheck;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Tests.Platform;
using Inkshield.Tests.Resources;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Game;

/// <summary>
/// Shipped levels with odd values in their fields (zero, negative, huge, other tags and paths):
/// each one that still loads is played for a moment, and whatever its components make of the
/// values, nothing escapes the frame. The engine logs what a component throws rather than
/// letting it escape, so the log is where an escape shows.
/// </summary>
public sealed class MutatedLevelPlayTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
    }

    [Fact]
    public void Every_mutated_level_that_loads_plays_without_an_exception_escaping()
    {
        string[] files = Directory.GetFiles(Path.Combine(s_dataRoot, "Levels"), "Level*.json");
        string[] texts = Array.ConvertAll(files, File.ReadAllText);
        string userDir = _dir.File("user");
        Directory.CreateDirectory(userDir);
        using var log = new LogCapture();
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = s_dataRoot, UserDataDir = userDir, Registry = GameRegistry.Create(), Log = log.Log });
        Runtime runtime = host.Runtime;
        runtime.LoadSceneNow("Loading");
        host.RunFrames(1);
        int played = 0;
        var escaped = new List<string>();

        Gen.Select(Gen.Int[0, files.Length - 1], Gen.Int).Sample((fileIndex, seed) =>
        {
            string mutated = JsonMutator.MutateValues(texts[fileIndex], new Random(seed));
            string path = _dir.File("LevelFuzz.json");
            File.WriteAllText(path, mutated);
            Template level;
            try
            {
                level = host.Resources.LoadTemplateFile(path);
            }
            catch (TemplateException)
            {
                return;
            }

            played++;
            int before = log.Exceptions.Count;
            LevelTemplates.Replace(runtime, 0, level);
            Config.levelIndex = 0;
            runtime.LoadSceneNow("Game");
            host.RunFrames(90);
            // Other error lines (a collider refusing a point out of range) are the level's values
            // reported as designed, not code failing on them.
            IReadOnlyList<string> exceptions = log.Exceptions;
            if (exceptions.Count > before)
            {
                escaped.Add($"{Path.GetFileName(files[fileIndex])} (mutation seed {seed}), {exceptions.Count - before} logged, first: {FirstLine(exceptions[before])}");
            }
        }, iter: 400, threads: 1);

        Assert.True(played > 100, $"only {played} of 400 mutated levels loaded, too few to play");
        Assert.True(escaped.Count == 0, $"{escaped.Count} of {played} mutated levels logged exceptions:\n{string.Join('\n', escaped.Take(10))}");
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
