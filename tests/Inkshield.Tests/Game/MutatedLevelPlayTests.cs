/*
 * Feeds randomly altered copies of the shipped level files to a headless game and passes if none
 * of them throws while it plays. One host serves the whole run: each sample mutates a level's
 * text, loads it as a template, puts it in place of level 0 and loads the Game scene.
 * LevelTemplates and Config hold that choice in static state, so Dispose has to clear the
 * replacement before other tests run.
 */
using CsCheck;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Tests.Resources;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Game;

/// <summary>
/// Shipped levels with odd values in their fields (zero, negative, huge, other tags and paths):
/// each one that still loads is played for a moment, and whatever its components make of the
/// values, nothing escapes the frame.
/// </summary>
[Collection("Game statics")]
public sealed class MutatedLevelPlayTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _dir = new();

    public void Dispose()
    {
        LevelTemplates.ClearReplacement();
        _dir.Dispose();
    }

    [Fact]
    public void Every_mutated_level_that_loads_plays_without_an_exception_escaping()
    {
        string[] files = Directory.GetFiles(Path.Combine(s_dataRoot, "Levels"), "Level*.json");
        string[] texts = Array.ConvertAll(files, File.ReadAllText);
        string userDir = _dir.File("user");
        Directory.CreateDirectory(userDir);
        using var log = new Logger(null, console: null);
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = s_dataRoot, UserDataDir = userDir, Registry = GameRegistry.Create(), Log = log });
        Runtime runtime = host.Runtime;
        runtime.LoadSceneNow("Loading");
        host.RunFrames(1);
        int played = 0;

        // The seed alone drives the mutation, so a failing pair of file index and seed can be
        // replayed. One thread is required, as the samples share the host, the LevelFuzz.json file
        // and the played count.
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
                // A refused level is an accepted outcome and is not counted; an exception of
                // another type escapes and fails the test.
                return;
            }

            played++;
            LevelTemplates.Replace(0, level);
            Config.levelIndex = 0;
            runtime.LoadSceneNow("Game");
            host.RunFrames(90);
        }, iter: 400, threads: 1);

        // Keeps the test from passing with hardly a level played: at least 101 must load.
        Assert.True(played > 100, $"only {played} of 400 mutated levels loaded, too few to play");
    }
}
