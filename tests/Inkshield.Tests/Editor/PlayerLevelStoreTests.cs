/*
 * Tests the folder that keeps a player's levels: what it accepts on import and save, how it names
 * files, and what it exports. Each test has a temporary directory in which the store uses the
 * subfolder "user" and files to import lie beside it, so a refusal can be shown to have written
 * nothing. Bad input is mostly a sound shipped level with one thing changed, and the same bad
 * levels are tried again wrapped in the single-file format used for sharing. Import returns either
 * a stored name or a problem, while Save returns null on success or the problem text.
 */
using System.Text;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Game.Editor;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

public sealed class PlayerLevelStoreTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");
    private static readonly string s_drop = File.ReadAllText(Path.Combine(s_dataRoot, "Levels", "LevelDrop.json"));
    private static readonly string s_dropSolution = File.ReadAllText(Path.Combine(s_dataRoot, "Levels", "Solutions", "Drop.json"));
    /// <summary>
    /// The stroke is cut out as raw JSON so that it can be pasted into a shared file. Comments are
    /// skipped because JsonDocument refuses them by default.
    /// </summary>
    private static readonly string s_dropSolutionStroke = System.Text.Json.JsonDocument.Parse(s_dropSolution, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })
        .RootElement.GetProperty("solution").GetRawText();

    private readonly TemporaryDirectory _dir = new();
    private readonly PlayerLevelStore _store;

    public PlayerLevelStoreTests()
    {
        _store = new PlayerLevelStore(_dir.File("user"), new ResourceStore(s_dataRoot, GameRegistry.Create(), LayerTable.LoadOrDefault(s_dataRoot)));
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each row holds a label, the file's text and a fragment the refusal must contain. Replace
    /// returns the text unchanged when it finds no match, so a row whose search text has left the
    /// level would import and fail the test. Limits are crossed narrowly or indirectly: 401 objects
    /// against 400, and a root moved up by 14 that carries a child from y = 2.6 to 16.6, which
    /// shows that positions are checked with the parent's added.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "broken JSON", "{\"objects\": [", "Bad.json: it is not valid JSON (line 1" },
        { "unknown component", s_drop.Replace("{\"type\": \"Trap\"}", "{\"type\": \"System.IO.File\"}"), "System.IO.File" },
        { "sprite up and out", s_drop.Replace("Sprites/thread", "Sprites/../../../etc/passwd"), "\"Sprites/../../../etc/passwd\" is not one of the game's packaged resources" },
        { "sprite on the player's disk", s_drop.Replace("Sprites/thread", "/etc/passwd"), "$.objects[0].children[4].components[0].sprite: \"/etc/passwd\" is not one of the game's packaged resources" },
        { "sprite not packaged", s_drop.Replace("Sprites/thread", "Sprites/thread2"), "\"Sprites/thread2\" is not one" },
        { "sprite as a pattern", s_drop.Replace("Sprites/thread", "Sprites/*"), "\"Sprites/*\" is not one" },
        { "prefab not packaged", s_drop.Replace("Prefabs/Pup", "Prefabs/Wolf"), "\"Prefabs/Wolf\" is not one" },
        { "too many objects", Crowded(401), "Bad.json: the level has 401 objects; a level may have at most 400" },
        { "too large", s_drop.Replace("Safe Landing", new string('a', 300 * 1024)), "larger than 256 KiB" },
        { "out of reach", s_drop.Replace("\"position\": [3, -1.5]", "\"position\": [3000, -1.5]"), "$.objects[0].children[3].position: the object stands at (3000, -1.5)" },
        { "out of reach through its parent", s_drop.Replace("\"name\": \"LevelDrop\",", "\"name\": \"LevelDrop\", \"position\": [0, 14],"), "$.objects[0].children[4].position: the object stands at (0, 16.6)" },
        { "not a level", s_drop.Replace("{\"type\": \"LevelController\", \"levelName\": \"Safe Landing\", \"gameMode\": \"ActivePlayer\", \"tick\": \"#tick\", \"tut\": \"#tut\"}", ""), "expected a LevelController" },
    };

    // Every bad level is refused alike when it comes inside a shared file, and so is a shared file
    // whose own parts are wrong.
    public static TheoryData<string, string, string> BadSharedFiles()
    {
        var files = new TheoryData<string, string, string>
        {
            { "shared: level not a template", "{\"level\": [1, 2]}", "Bad.json: $.level: expected the level template" },
            { "shared: unknown key", "{\"level\": " + s_drop + ", \"author\": \"me\"}", "Bad.json: $.author:" },
            { "shared: solution not a stroke", "{\"level\": " + s_drop + ", \"solution\": [1, 2]}", "Bad.json: $.solution: expected an object {\"start\"" },
            { "shared: miss without a solution", "{\"level\": " + s_drop + ", \"miss\": " + s_dropSolutionStroke + "}", "Bad.json: $.solution: expected the stroke that wins the level" },
        };
        // Each bad level is put under "level" with a sound stroke beside it, leaving the level as
        // the only thing wrong. The expected fragment stays the same, so paths in the message
        // still count from the level, "$.objects[0]", and not from the wrapper.
        foreach (object[] row in BadFiles())
        {
            string text = (string)row[1];
            if (text.StartsWith("{\"objects\"", StringComparison.Ordinal) || text.Contains("LevelDrop", StringComparison.Ordinal))
            {
                files.Add("shared: " + row[0], "{\"level\": " + text + ", \"solution\": " + s_dropSolutionStroke + "}", (string)row[2]);
            }
        }

        return files;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    [MemberData(nameof(BadSharedFiles))]
    public void An_import_of_a_bad_file_is_refused_with_one_message_and_writes_nothing(string kind, string text, string message)
    {
        string file = _dir.File("Bad.json");
        File.WriteAllText(file, text);
        // A sound solution lies next to the bad level, so the test also shows that it is not
        // stored alone.
        File.WriteAllText(_dir.File("Bad.solution.json"), s_dropSolution);

        ImportResult result = _store.Import(file);

        Assert.Null(result.Name);
        // The label appears in the failure text, since the rows share one test method. A null
        // Problem fails here too.
        Assert.True(result.Problem?.Contains(message, StringComparison.Ordinal), $"{kind}: {result.Problem}");
        Assert.DoesNotContain('\n', result.Problem!);
        // An empty folder is allowed; a file left in it is not.
        Assert.False(Directory.Exists(_store.Folder) && Directory.EnumerateFileSystemEntries(_store.Folder).Any(), kind);
    }

    [Fact]
    public void A_sound_level_is_imported_as_it_is_with_its_solution_and_never_over_another()
    {
        string file = _dir.File("Drop.json");
        File.WriteAllText(file, s_drop);
        File.WriteAllText(_dir.File("Drop.solution.json"), s_dropSolution);

        ImportResult first = _store.Import(file);
        // Importing the same file again neither overwrites nor fails: the second level takes the
        // next free name, "Drop 2". Its text is kept exactly, comments and layout included.
        ImportResult second = _store.Import(file);

        Assert.Equal(ImportResult.Stored("Drop"), first);
        Assert.Equal(ImportResult.Stored("Drop 2"), second);
        Assert.Equal(["Drop", "Drop 2"], _store.Names());
        Assert.Equal(s_drop, File.ReadAllText(_store.LevelPath("Drop 2")));
        Assert.Equal(s_dropSolution, File.ReadAllText(_store.SolutionPath("Drop")));
    }

    [Fact]
    public void A_level_shared_as_one_file_comes_back_with_the_same_level_and_strokes()
    {
        Assert.Null(_store.Save("Drop", s_drop, s_dropSolution));
        string shared = _dir.File("Drop from a friend.json");
        File.WriteAllText(shared, _store.Export("Drop").Write());

        ImportResult result = _store.Import(shared);

        // The name comes from the file, not from the level inside it, so renaming a shared file
        // renames the level.
        Assert.Equal(ImportResult.Stored("Drop from a friend"), result);
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(LevelJson.Parse(s_drop), LevelJson.Parse(File.ReadAllText(_store.LevelPath("Drop from a friend")))));
        PlayerSolution proof = PlayerSolution.Parse(s_dropSolution, "Drop.json");
        // Export lays out the JSON anew, so the level is compared by meaning and the strokes in
        // the store's own format, not with the shipped text. Exporting the imported level must
        // then give the same file again.
        Assert.Equal(PlayerLevelStore.SolutionText(proof.Solution, proof.Miss), File.ReadAllText(_store.SolutionPath("Drop from a friend")));
        Assert.Equal(File.ReadAllText(shared), _store.Export("Drop from a friend").Write());
        // The wrapper is taken apart on import: the stored file is a plain level, and its strokes
        // go to the separate solution file.
        Assert.False(SharedLevelFile.IsShared(File.ReadAllText(_store.LevelPath("Drop from a friend"))));
    }

    [Fact]
    public void A_draft_is_shared_without_strokes_and_imported_as_a_draft()
    {
        Assert.Null(_store.Save("Sketch", s_drop));
        string shared = _dir.File("Sketch.json");
        File.WriteAllText(shared, _store.Export("Sketch").Write());

        // The original Sketch is still in the store, so the import becomes "Sketch 2".
        Assert.Equal(ImportResult.Stored("Sketch 2"), _store.Import(shared));
        Assert.False(_store.IsFinished("Sketch 2"));
        Assert.DoesNotContain("\"solution\"", File.ReadAllText(shared));
    }

    [Fact]
    public void A_solution_that_is_not_a_solution_file_keeps_its_level_out_too()
    {
        string? problem = _store.Save("Mine", s_drop, "{\"solution\": {\"start\": 0.5, \"points\": []}}");

        Assert.NotNull(problem);
        Assert.StartsWith("Mine.solution.json: ", problem);
        // The level itself is sound, so a missing folder shows that both texts are checked before
        // either is written.
        Assert.False(Directory.Exists(_store.Folder));
    }

    [Fact]
    public void A_file_much_larger_than_a_level_is_refused_without_reading_it_whole()
    {
        string file = _dir.File("Huge.json");
        using (FileStream stream = File.Create(file))
        {
            // Sets the length without writing any content. 64 GiB is far more than a .NET string
            // or array can hold, so an import that read the file whole could not reach the
            // expected message.
            stream.SetLength(64L * 1024 * 1024 * 1024);
        }

        ImportResult result = _store.Import(file);

        Assert.Equal("Huge.json: the file is larger than 256 KiB, the most a level may be", result.Problem);
    }

    /// <summary>
    /// The first forbidden character is the one reported, so "../Up" fails on the dot, not the
    /// slash. Dots are barred altogether, which keeps a level named "Mine.solution" from taking the
    /// file name that holds the solution of "Mine". The last name has 41 characters, one over the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("../Up", "holds '.'")]
    [InlineData("a/b", "holds '/'")]
    [InlineData("C:x", "holds ':'")]
    [InlineData("", "a level needs a name")]
    [InlineData(" Lead", "starts or ends with a space")]
    [InlineData("Mine.solution", "holds '.'")]
    [InlineData("12345678901234567890123456789012345678901", "longer than 40 characters")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name, string message)
    {
        string? problem = _store.Save(name, s_drop);

        Assert.Contains(message, problem);
        Assert.False(Directory.Exists(_store.Folder));
    }

    [Fact]
    public void Levels_are_listed_by_name_without_their_solutions_or_stray_files()
    {
        // Saved in reverse order, so the sorted result cannot come from the order of writing. The
        // name "odd.name" holds a dot, which no level name may, so that file is passed over.
        Assert.Null(_store.Save("beta", s_drop, s_dropSolution));
        Assert.Null(_store.Save("Alpha", s_drop));
        File.WriteAllText(Path.Combine(_store.Folder, "notes.txt"), "");
        File.WriteAllText(Path.Combine(_store.Folder, "odd.name.json"), "");

        Assert.Equal(["Alpha", "beta"], _store.Names());
    }

    /// <summary>
    /// Builds a level with exactly the given number of objects. The root counts as one, so the loop
    /// starts at 1: for 401 it adds 400 children, with a comma before each but the first.
    /// </summary>
    private static string Crowded(int objects)
    {
        var text = new StringBuilder("{\"objects\": [{\"name\": \"Level\", \"components\": [{\"type\": \"LevelController\"}], \"children\": [");
        for (int i = 1; i < objects; i++)
        {
            text.Append(i > 1 ? "," : "").Append("{\"name\": \"Dot\"}");
        }

        return text.Append("]}]}").ToString();
    }
}
