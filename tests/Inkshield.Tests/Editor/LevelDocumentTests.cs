/*
 * Tests the level editor's document model: reading a level, editing it, undoing, and saving it
 * again. A test builds its own document, from a data file or from a blank level, so tests share
 * only the read-only path of the data folder and can run in any order. Private helpers open a
 * level, find a piece by name and carry out one named edit; the test then compares saved text or a
 * piece's pose with an exact value. Edits act on the current selection, so a test either selects
 * pieces first or relies on the selection that placing and duplicating leave behind. The palette
 * and simulation tests go further and hand the saved text to the shared-level check and to a
 * simulation run.
 */
using System.Text.Json.Nodes;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;
using Inkshield.Game.Editor;
using Inkshield.Simulation;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

public sealed class LevelDocumentTests
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Each name needs a case in Apply. A name without one would leave the document as it was and
    /// fail the NotEqual check in the undo test.
    /// </summary>
    public static TheoryData<string> Edits => ["place", "move", "rotate", "scale", "duplicate", "delete", "nudges"];

    /// <summary>
    /// Only the bare file name goes into the row, which keeps the test's display name free of
    /// machine paths; the test joins the folder on again.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var levels = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(s_dataRoot, "Levels"), "Level*.json"))
        {
            levels.Add(Path.GetFileName(file));
        }

        return levels;
    }

    /// <summary>
    /// The first save is not compared byte for byte with the shipped file, whose layout may differ.
    /// Two weaker claims together do the job: saving is stable once the editor has written the
    /// text, and the shipped and saved texts mean the same after Normalised drops pose keys that
    /// hold their defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_saved_level_reads_back_as_the_same_level_and_saves_to_the_same_bytes(string file)
    {
        string original = File.ReadAllText(Path.Combine(s_dataRoot, "Levels", file));
        string saved = LevelDocument.Parse(original).Save();

        Assert.Equal(saved, LevelDocument.Parse(saved).Save());
        Assert.True(JsonNode.DeepEquals(Normalised(original), Normalised(saved)), $"{file} changed meaning on its way through the editor:\n{saved}");
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Each_edit_undone_gives_the_bytes_before_it_and_redone_the_bytes_after_it(string edit)
    {
        LevelDocument doc = Open("LevelDrop.json");
        string before = doc.Save();

        Apply(doc, edit);
        string after = doc.Save();
        // Without this check an edit that did nothing would pass the undo and redo comparisons
        // below trivially.
        Assert.NotEqual(before, after);

        // Undo returns false once nothing is left, so the loop works however many history steps
        // the edit made; "nudges", for example, calls Move seven times.
        while (doc.Undo())
        {
        }

        Assert.Equal(before, doc.Save());
        while (doc.Redo())
        {
        }

        Assert.Equal(after, doc.Save());
        // The edited text must also survive a fresh parse, so no part of the edit may live only in
        // memory.
        Assert.Equal(after, LevelDocument.Parse(after).Save());
    }

    /// <summary>
    /// Guards against drift from binary fractions: 0.1 added ten times as a double gives
    /// 0.9999999999999999, not 1, so the text returns to its start only if positions are rounded
    /// along the way. The free moves, the turns and the snapped moves each sum to zero.
    /// </summary>
    [Fact]
    public void Edits_that_cancel_out_give_the_same_bytes()
    {
        LevelDocument doc = Open("LevelDrop.json");
        string before = doc.Save();
        doc.Select([0, 2]);

        doc.Move(0.7, -1.3, snap: false);
        doc.Move(-0.7, 1.3, snap: false);
        doc.Rotate(5);
        doc.Rotate(-5);
        for (int i = 0; i < 10; i++)
        {
            doc.Move(0.1, 0, snap: true);
        }

        doc.Move(-1, 0, snap: true);

        Assert.Equal(before, doc.Save());
    }

    /// <summary>
    /// Snapping applies to the position reached, not to the distance moved: a piece at 0.05 moved
    /// by 0 lands on 0.1. Ties go away from zero, so -0.05 becomes -0.1, while 0.04 falls back to
    /// 0. A free move rounds to three decimals: 0.1234 gives 0.123 and -0.0006 gives -0.001. The
    /// doubles are compared exactly, so 1.0 + 0.1 must come out as the same double as 1.1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0.26, 0.04, true, 0.3, 0.0)]
    [InlineData(0.0, 0.0, -0.26, -0.05, true, -0.3, -0.1)]
    [InlineData(0.05, 0.0, 0.0, 0.0, true, 0.1, 0.0)]
    [InlineData(0.0, 0.0, 0.1234, -0.0006, false, 0.123, -0.001)]
    [InlineData(1.0, 2.0, 0.1, 0.2, true, 1.1, 2.2)]
    public void A_snapped_move_lands_on_the_grid_and_a_free_one_on_the_millimetre(double x, double y, double dx, double dy, bool snap, double ex, double ey)
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        // Placed unsnapped so that a start such as 0.05 stays off the grid. Place leaves the new
        // piece selected, which is why Move needs no Select here.
        int index = doc.Place(Decor(), x, y, snap: false);

        doc.Move(dx, dy, snap);

        Assert.Equal((ex, ey), (doc.Pieces[index].Pose.X, doc.Pieces[index].Pose.Y));
    }

    [Fact]
    public void Pieces_moved_together_keep_their_spacing_while_the_dragged_one_snaps()
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        int a = doc.Place(Decor(), 0.05, 0, snap: false);
        int b = doc.Place(Decor(), 1.0, 1.0, snap: false);
        doc.Select([a, b]);

        // Only the anchor is snapped, and the others take the shift it really made. Piece b goes
        // from 1.0 to 1.32 and snaps to 1.3, a shift of 0.3, so a goes from 0.05 to 0.35. Snapped
        // by itself, a would have reached 0.37 and then 0.4, and the spacing would be lost.
        doc.Move(0.32, 0, snap: true, anchor: b);

        Assert.Equal(1.3, doc.Pieces[b].Pose.X);
        Assert.Equal(0.35, doc.Pieces[a].Pose.X);
    }

    /// <summary>
    /// The result is a multiple of 15 above -180 and up to 180. From 7, one step makes 22, whose
    /// nearest multiple is 15; from 8, one step back makes -7, which goes to 0. 180 + 15 = 195
    /// wraps to -165, and -165 - 15 = -180 is written as 180, so a half turn has one spelling. 24
    /// steps are a full turn and end at 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1, 15.0)]
    [InlineData(7.0, 1, 15.0)]
    [InlineData(8.0, -1, 0.0)]
    [InlineData(180.0, 1, -165.0)]
    [InlineData(-165.0, -1, 180.0)]
    [InlineData(0.0, 24, 0.0)]
    public void Rotation_turns_in_whole_steps_of_15_degrees_within_a_half_turn_each_way(double start, int steps, double expected)
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        int index = doc.Place(Decor().WithPose(new PiecePose(0, 0, start, 1, 1)), 0, 0, snap: false);

        doc.Rotate(steps);

        Assert.Equal(expected, doc.Pieces[index].Pose.Rotation);
    }

    [Fact]
    public void Only_pieces_without_a_body_or_a_prefab_take_a_new_size()
    {
        LevelDocument doc = Open("LevelDrop.json");
        int ground = IndexOf(doc, "Ground");
        int pup = IndexOf(doc, "Pup");
        doc.Select([ground, pup]);

        // Scale returns how many pieces it resized: two are selected, but only Ground takes the
        // factor and Pup keeps its size of 1.
        Assert.Equal(1, doc.Scale(2));
        Assert.Equal((2.0, 2.0), (doc.Pieces[ground].Pose.ScaleX, doc.Pieces[ground].Pose.ScaleY));
        Assert.Equal((1.0, 1.0), (doc.Pieces[pup].Pose.ScaleX, doc.Pieces[pup].Pose.ScaleY));

        // Ground already stands at 2, so a factor of 1000 would take it far past the limit; the
        // size stops at MaxScale instead.
        doc.Scale(1000);
        Assert.Equal(LevelDocument.MaxScale, doc.Pieces[ground].Pose.ScaleX);
    }

    /// <summary>
    /// The hive holds a child with its own id and a component that points to that child, so a copy
    /// must rename both ids and the "#spot" reference together. Otherwise the copied Bee would
    /// still target the first hive's spot.
    /// </summary>
    [Fact]
    public void A_duplicate_takes_fresh_ids_and_its_references_follow_them()
    {
        var hive = new JsonObject
        {
            ["id"] = "hive",
            ["name"] = "Hive",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "Sprites/hive" }, new JsonObject { ["type"] = "Bee", ["target"] = "#spot" }),
            ["children"] = new JsonArray(new JsonObject { ["id"] = "spot", ["name"] = "Spot" }),
        };
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        doc.Place(EditorPiece.FromJson(hive, "hive"), 1, 1, snap: true);

        doc.Duplicate();
        // Duplicate selects the copy it makes, so the second call copies the second hive. The
        // number is replaced rather than appended, giving hive3 and not hive22, and the offsets
        // add up: from (1, 1), two copies end at (2, 0).
        doc.Duplicate();

        EditorPiece third = doc.Pieces[^1];
        Assert.Equal(["hive3", "spot3"], third.DeclaredIds());
        Assert.True(third.Names("spot3"));
        Assert.False(third.Names("spot"));
        Assert.Equal((2.0, 0.0), (third.Pose.X, third.Pose.Y));
        Assert.Equal([doc.Pieces.Count - 1], doc.Selection);
    }

    [Fact]
    public void Every_palette_piece_is_a_sound_level_piece_standing_upright_at_the_origin()
    {
        string text = File.ReadAllText(Path.Combine(s_dataRoot, "Editor", "Palette.json"));
        var resources = new Inkshield.Engine.Resources.ResourceStore(s_dataRoot, GameRegistry.Create(), Inkshield.Engine.Physics.LayerTable.LoadOrDefault(s_dataRoot));
        LevelDocument level = LevelDocument.Blank("Palette", GameMode.Destroy);
        foreach (EditorPiece piece in LevelDocument.Parse(text).Pieces)
        {
            Assert.Equal((0.0, 0.0, 0.0), (piece.Pose.X, piece.Pose.Y, piece.Pose.Rotation));
            // The whole palette goes into one level, so a single check of the saved bytes covers
            // every piece; Problem returns null when it finds nothing to refuse.
            level.Place(piece, 0, 0, snap: true);
        }

        Assert.Null(SharedLevelCheck.Problem(System.Text.Encoding.UTF8.GetBytes(level.Save()), "Palette.json", resources));
    }

    [Fact]
    public void A_piece_placed_twice_takes_fresh_ids_the_second_time()
    {
        // A piece that declares no ids would make the distinctness check below pass without
        // proving anything, hence the search for one that has some.
        EditorPiece boulder = LevelDocument.Parse(File.ReadAllText(Path.Combine(s_dataRoot, "Editor", "Palette.json"))).Pieces.First(p => p.DeclaredIds().Any());
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);

        doc.Place(boulder, 0, 0, snap: true);
        doc.Place(boulder, 1, 1, snap: true);

        string[] ids = doc.Pieces.SelectMany(p => p.DeclaredIds()).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // The first boulder, at index 1, keeps the ids it came with; only a later placement that
        // would clash is renamed.
        Assert.Equal(boulder.DeclaredIds(), doc.Pieces[1].DeclaredIds());
    }

    [Fact]
    public void A_piece_the_level_names_is_not_deleted_and_the_refusal_says_why()
    {
        LevelDocument doc = Open("LevelDrop.json");
        string before = doc.Save();
        doc.Select([IndexOf(doc, "Tick"), IndexOf(doc, "Rope")]);

        // Refusal covers the whole selection: Rope could go by itself, but it stays because Tick
        // is held by a reference. Delete returns the reason, or null on success, and a refused
        // call adds no history step.
        string? refusal = doc.Delete();

        Assert.Equal("\"Tick\" is not deleted: the level names it as \"#tick\"", refusal);
        Assert.Equal(before, doc.Save());
        Assert.False(doc.CanUndo);
    }

    [Fact]
    public void An_edit_after_undo_drops_what_was_undone_and_history_has_no_limit()
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        string blank = doc.Save();
        for (int i = 0; i < 2000; i++)
        {
            doc.Place(Decor(), i % 9 - 4, 0, snap: true);
        }

        doc.Undo();
        // One undo leaves 1999 placements, and this move adds a step and discards the redo branch,
        // so the count below is 2000 again.
        doc.Move(1, 0, snap: true);
        Assert.False(doc.CanRedo);

        int undone = 0;
        while (doc.Undo())
        {
            undone++;
        }

        Assert.Equal(2000, undone);
        Assert.Equal(blank, doc.Save());
    }

    [Fact]
    public void An_edited_and_saved_level_loads_in_simulate_and_is_won_by_its_recorded_solution()
    {
        LevelDocument doc = Open("LevelDrop.json");
        doc.Select([IndexOf(doc, "Rope")]);
        doc.Delete();
        doc.Place(Decor(), -3.0, 4.0, snap: true);
        doc.Rotate(2);
        doc.Duplicate();
        // The ledges go up by 0.5 and back down, and the added Decor pieces carry only a sprite,
        // so the recorded stroke still meets the layout it was drawn for.
        doc.Select([IndexOf(doc, "LedgeLeft"), IndexOf(doc, "LedgeRight")]);
        doc.Move(0, 0.5, snap: true);
        doc.Move(0, -0.5, snap: true);
        using var dir = new TemporaryDirectory();
        string file = dir.File("LevelDrop.json");
        File.WriteAllText(file, doc.Save());

        Stroke solution = SolutionFile.Load(SolutionFile.PathOf(s_dataRoot, "Drop")).Solution;
        SimulationResult result = new SimulationRunner(
            new SimulationOptions { LevelFile = file, Stroke = solution, Seconds = 15, StopAtVerdict = true },
            s_dataRoot).Run();

        Assert.Equal("win", result.Outcome);
    }

    /// <summary>
    /// Paths count from the document root, so an author can find the bad value. The last row checks
    /// only the start of the message, leaving the parser free to add its position and wording.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "the file holds no JSON object")]
    [InlineData("{\"objects\": 1}", "$.objects: expected an array holding the level's one root object")]
    [InlineData("{\"objects\": [{\"children\": [{\"position\": [1]}]}]}", "$.objects[0].children[0].position: expected an array of two numbers")]
    [InlineData("{\"objects\": [{\"children\": [{\"rotation\": \"a\"}]}]}", "$.objects[0].children[0].rotation: expected a number")]
    [InlineData("{\"objects\": [{\"children\": {}}]}", "$.objects[0].children: expected an array of objects")]
    [InlineData("{\"objects\": [", "it is not valid JSON (line 1")]
    public void A_file_the_editor_cannot_take_apart_is_refused_with_where_and_what(string text, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => LevelDocument.Parse(text));
        Assert.Contains(message, e.Message);
    }

    private static LevelDocument Open(string file) => LevelDocument.Parse(File.ReadAllText(Path.Combine(s_dataRoot, "Levels", file)));

    /// <summary>
    /// A piece with a sprite and no ids, used where any harmless piece will do. It shares the name
    /// "Rope" with a piece of LevelDrop, and IndexOf returns the first match.
    /// </summary>
    private static EditorPiece Decor() => EditorPiece.FromJson(
        new JsonObject { ["name"] = "Rope", ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "Sprites/thread", ["order"] = 4 }) },
        "decor");

    private static int IndexOf(LevelDocument doc, string name)
    {
        for (int i = 0; i < doc.Pieces.Count; i++)
        {
            if (doc.Pieces[i].Name == name)
            {
                return i;
            }
        }

        // Throwing here, rather than returning -1, makes a renamed piece in the level data fail
        // with its name instead of as an index error later.
        throw new InvalidOperationException($"no piece named {name}");
    }

    private static void Apply(LevelDocument doc, string edit)
    {
        switch (edit)
        {
            case "place":
                doc.Place(Decor(), 1.234, -2.345, snap: true);
                break;
            case "move":
                doc.Select([IndexOf(doc, "LedgeLeft"), IndexOf(doc, "Pup")]);
                doc.Move(0.33, -0.71, snap: false);
                break;
            case "rotate":
                doc.Select([IndexOf(doc, "LedgeRight")]);
                doc.Rotate(-3);
                break;
            case "scale":
                doc.Select([IndexOf(doc, "Rope")]);
                doc.Scale(1.5);
                break;
            case "duplicate":
                doc.Select([IndexOf(doc, "Spikes"), IndexOf(doc, "Tick")]);
                doc.Duplicate();
                break;
            case "delete":
                doc.Select([IndexOf(doc, "Spikes"), IndexOf(doc, "Pup")]);
                // A refused delete would change nothing, so the refusal text is checked here,
                // where it explains the failure.
                Assert.Null(doc.Delete());
                break;
            case "nudges":
                doc.Select([IndexOf(doc, "Ground")]);
                for (int i = 0; i < 7; i++)
                {
                    doc.Move(0, LevelDocument.Grid, snap: true);
                }

                break;
        }
    }

    // What the file says, whatever its layout: the pose keys at their defaults are left out.
    private static JsonNode Normalised(string text)
    {
        // Both texts pass through the same stripping, so a missing "scale" and a written [1, 1]
        // compare as equal, while any other difference remains.
        JsonNode node = LevelJson.Parse(text);
        Strip(node);
        return node;
    }

    /// <summary>
    /// Walks the whole tree and removes the default pose keys wherever they occur. The arrays must
    /// hold at least two numbers, or reading them throws.
    /// </summary>
    private static void Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["rotation"] is JsonValue r && r.GetValue<double>() == 0)
                {
                    obj.Remove("rotation");
                }

                if (obj["scale"] is JsonArray s && s[0]!.GetValue<double>() == 1 && s[1]!.GetValue<double>() == 1)
                {
                    obj.Remove("scale");
                }

                if (obj["position"] is JsonArray p && p[0]!.GetValue<double>() == 0 && p[1]!.GetValue<double>() == 0)
                {
                    obj.Remove("position");
                }

                // The removals above are finished before this loop starts, because changing a
                // JsonObject while enumerating it throws.
                foreach (KeyValuePair<string, JsonNode?> entry in obj)
                {
                    Strip(entry.Value);
                }

                break;
            case JsonArray array:
                foreach (JsonNode? item in array)
                {
                    Strip(item);
                }

                break;
        }
    }
}
