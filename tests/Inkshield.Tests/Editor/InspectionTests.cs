/*
 * Checks the inspector's rows without a scene: a test builds or parses a LevelDocument, asks
 * Inspection for the rows of its current state, steps or retypes one, and hands the resulting
 * change to the document. What counts is the saved text, which must hold only the expected
 * setting, parse back to the same bytes, load in the game's resource store, and return to its
 * first form by undo. Rows describe the selected pieces, or the level itself when none is
 * selected, and are worked out again after each change.
 */
using System.Text.Json.Nodes;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Game.Editor;
using Inkshield;

namespace Inkshield.Tests.Editor;

/// <summary>The inspector's settings, edited headless: the bytes they write, what undo gives back, and what the game reads.</summary>
public sealed class InspectionTests
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Gives Inspection the template a piece is based on, as the first object of its file, so that
    /// a row can show values the level does not set itself.
    /// </summary>
    private static readonly Func<string, JsonObject?> s_prefabs = path =>
        LevelJson.Parse(File.ReadAllText(Path.Combine(s_dataRoot, path + ".json")))["objects"]![0]!.AsObject();

    /// <summary>
    /// The expected pieces carry only what differs from the template. The belt's own speed is 2 and
    /// a step is 0.5, so two steps write 3; reversing it twice is back at 2 and writes nothing. Six
    /// aim steps of 15 degrees turn [6, 0] into [0, 6]. An obstacle's speed is the length of its
    /// direction: [3, 4] is 5 long, and one step to 5.5 gives [3.3, 4.4].
    /// </summary>
    public static TheoryData<string, string, int, int, string> PieceEdits => new()
    {
        // piece as the level writes it, setting, direction, steps, the piece as it is written after
        { """{"template": "Prefabs/Conveyor"}""", "Belt speed", 1, 2, """{"template": "Prefabs/Conveyor", "components": [{"type": "BoxCollider2D", "surfaceSpeed": 3}]}""" },
        { """{"template": "Prefabs/Conveyor"}""", "Runs", 1, 1, """{"template": "Prefabs/Conveyor", "components": [{"type": "BoxCollider2D", "surfaceSpeed": -2}]}""" },
        { """{"template": "Prefabs/Conveyor"}""", "Runs", 1, 2, """{"template": "Prefabs/Conveyor"}""" },
        { """{"template": "Prefabs/WindZone"}""", "Strength", 1, 1, """{"template": "Prefabs/WindZone", "components": [{"type": "WindZone", "force": [7, 0]}]}""" },
        { """{"template": "Prefabs/WindZone"}""", "Wind aim", 1, 6, """{"template": "Prefabs/WindZone", "components": [{"type": "WindZone", "force": [0, 6]}]}""" },
        { """{"template": "Prefabs/SpringPad"}""", "Throw", -1, 2, """{"template": "Prefabs/SpringPad", "components": [{"type": "SpringPad", "launchSpeed": 7}]}""" },
        { Hive(3), "Bees", 1, 2, Hive(5) },
        { Hive(2), "Bees", -1, 1, Hive(1) },
        { Obstacle("trap", "Rock", ""), "Kind", 1, 1, Obstacle("trap", "Meteorite", "") },
        { Obstacle("trap", "Rock", ""), "Tag", 1, 1, Obstacle("win", "Rock", "") },
        { Obstacle("trap", "FlyObtances", """, "direction": [2, 0]"""), "Aim", -1, 6, Obstacle("trap", "FlyObtances", """, "direction": [0, -2]""") },
        { Obstacle("trap", "ShotObtances", """, "direction": [3, 4]"""), "Speed", 1, 1, Obstacle("trap", "ShotObtances", """, "direction": [3.3, 4.4]""") },
    };

    [Theory]
    [MemberData(nameof(PieceEdits))]
    public void A_setting_stepped_writes_the_piece_as_expected_and_undo_gives_back_the_original_bytes(string piece, string label, int direction, int steps, string expected)
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        doc.Place(EditorPiece.FromJson(JsonNode.Parse(piece)!.AsObject(), "piece"), 1, -2, snap: true);
        // Taken after the piece is placed, so the undos below cover the steps and leave the
        // placing alone.
        string before = doc.Save();

        for (int i = 0; i < steps; i++)
        {
            // The row is fetched anew for each step, because it is made from the document's state
            // at that moment.
            doc.Change(Row(doc, label).Step(direction)!);
        }

        Assert.Equal(doc.Save(), LevelDocument.Parse(doc.Save()).Save());
        JsonObject written = Written(doc.Save(), ^1);
        // The table leaves out the position, which only comes from placing the piece, so it is
        // removed before the comparison.
        written.Remove("position");
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), written), written.ToJsonString());
        // A text can be equal and still be refused by the game, so it also goes through the real
        // template parser.
        Loads(doc.Save());

        // Each step is one edit.
        for (int i = 0; i < steps; i++)
        {
            Assert.True(doc.Undo());
        }

        Assert.Equal(before, doc.Save());
    }

    [Fact]
    public void Each_piece_offers_its_own_few_settings()
    {
        Assert.Equal(["Belt speed", "Runs"], Labels("""{"template": "Prefabs/Conveyor"}"""));
        Assert.Equal(["Opens"], Labels("""{"template": "Prefabs/FloorButton"}"""));
        Assert.Equal(["Wind aim", "Strength"], Labels("""{"template": "Prefabs/WindZone"}"""));
        Assert.Equal(["Bees"], Labels(Hive(3)));
        Assert.Equal(["Kind", "Aim", "Speed", "Tag"], Labels(Obstacle("trap", "Cloud", """, "direction": [1, 0]""")));

        // A step beyond the range changes nothing, and makes no edit.
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        doc.Place(EditorPiece.FromJson(JsonNode.Parse(Hive(1))!.AsObject(), "piece"), 0, 0, snap: true);
        // One bee is the least a hive can have; null means there is no change to hand to the
        // document.
        Assert.Null(Row(doc, "Bees").Step(-1));

        // A bubble's kind and tag make it a bubble: neither is a choice; a plain post has nothing to set.
        Assert.Empty(Labels(Obstacle("bouble", "Boubble", "")));
        Assert.Empty(Labels("""{"name": "Post", "components": [{"type": "BoxCollider2D", "size": [0.4, 2]}]}"""));
    }

    [Fact]
    public void A_button_wired_by_the_inspector_names_its_door_which_takes_an_id_and_the_game_reads_the_wire()
    {
        LevelDocument doc = LevelDocument.Blank("Doors", GameMode.Destroy);
        doc.Place(EditorPiece.FromJson(JsonNode.Parse("""{"template": "Prefabs/Door"}""")!.AsObject(), "door"), -1, 0, snap: true);
        doc.Place(EditorPiece.FromJson(JsonNode.Parse("""{"template": "Prefabs/Door"}""")!.AsObject(), "door"), 1, 0, snap: true);
        // The button is placed last and so is the selected piece whose "Opens" row is read below.
        // Its place in the list is 3, after the blank level's own piece and the two doors.
        int button = doc.Place(EditorPiece.FromJson(JsonNode.Parse("""{"template": "Prefabs/FloorButton"}""")!.AsObject(), "button"), 0, -5.5, snap: true);
        string before = doc.Save();

        InspectorRow opens = Row(doc, "Opens");
        Assert.Equal(Inspection.AnyDoor, opens.Value);
        // The choices run from any door to the first door, then the second, and back to any door.
        // This step picks the first and the next one the second.
        doc.Change(opens.Step(1)!);
        doc.Change(Row(doc, "Opens").Step(1)!);

        // Each door passed on the way takes an id, so the button can name it.
        Assert.Equal("door2", Row(doc, "Opens").Value);
        Assert.Equal(("door", "door2"), (doc.Pieces[1].Id, doc.Pieces[2].Id));
        JsonObject wired = Written(doc.Save(), button);
        // The template keeps its FloorButton on the child named Cap, so the setting is written as
        // an override on that child and not on the piece itself.
        Assert.Equal("""{"template":"Prefabs/FloorButton","position":[0,-5.5],"children":[{"name":"Cap","components":[{"type":"FloorButton","door":"#door2"}]}]}""", wired.ToJsonString());
        Loads(doc.Save());

        doc.Change(Row(doc, "Opens").Step(1)!);
        Assert.Equal(Inspection.AnyDoor, Row(doc, "Opens").Value);
        // Any door is what the template says already, so the override disappears instead of being
        // written out.
        Assert.False(Written(doc.Save(), button).ContainsKey("children"));

        // One undo for each of the three steps. The ids the doors took must go with them, or the
        // text would differ from the first one.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(doc.Undo());
        }

        Assert.Equal(before, doc.Save());
    }

    [Fact]
    public void The_level_takes_a_name_a_rule_set_and_a_backdrop_each_undoable()
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Rescue);
        string before = doc.Save();

        // The blanks around the name are trimmed. That makes the next Retext the name the level
        // already has, so it gives null, as does one with path characters: the name is also used
        // as a file name.
        doc.Change(Row(doc, "Name").Retext("  Two Doors ")!);
        Assert.Null(Row(doc, "Name").Retext("Two Doors"));
        Assert.Null(Row(doc, "Name").Retext("../../etc"));
        doc.Change(Row(doc, "Rule set").Step(1)!);
        Assert.Equal(Inspection.ChapterSky, Row(doc, "Backdrop").Value);
        doc.Change(Row(doc, "Backdrop").Step(1)!);
        doc.Change(Row(doc, "Backdrop").Step(1)!);

        JsonObject controller = LevelJson.Parse(doc.Save())["objects"]![0]!["components"]![0]!.AsObject();
        // The next rule set is worked out from the enum, wrapping at its end, so the test holds if
        // values are added or reordered.
        Assert.Equal(("Two Doors", Enum.GetNames<GameMode>()[(Array.IndexOf(Enum.GetNames<GameMode>(), "Rescue") + 1) % Enum.GetNames<GameMode>().Length]),
            (controller["levelName"]!.GetValue<string>(), controller["gameMode"]!.GetValue<string>()));
        Assert.Equal("dusk", Row(doc, "Backdrop").Value);
        // A chosen backdrop is a piece of its own, written last in the level, with a negative
        // order that draws it behind the others.
        Assert.Equal("""{"name":"Backdrop","components":[{"type":"SpriteRenderer","sprite":"Sprites/backdrop#dusk","order":-99}]}""", Written(doc.Save(), ^1).ToJsonString());
        Loads(doc.Save());

        // Two steps back undo the choice by stepping, not by Undo: the backdrop piece is removed,
        // and only the piece a blank level starts with remains.
        doc.Change(Row(doc, "Backdrop").Step(-1)!);
        doc.Change(Row(doc, "Backdrop").Step(-1)!);
        Assert.Equal(Inspection.ChapterSky, Row(doc, "Backdrop").Value);
        Assert.Single(doc.Pieces);

        // Undo returns false when no edit is left, which ends the loop at the document's first
        // state.
        while (doc.Undo())
        {
        }

        Assert.Equal(before, doc.Save());
    }

    [Fact]
    public void A_level_with_settings_on_its_templates_round_trips_byte_for_byte()
    {
        string text = """
            { "objects": [{ "name": "Level",
              "components": [{ "type": "LevelController", "levelName": "Wired", "gameMode": "Destroy" }],
              "children": [
                { "id": "door2", "template": "Prefabs/Door", "position": [2, -4.1] },
                { "template": "Prefabs/FloorButton", "position": [-2, -5.5],
                  "children": [{ "name": "Cap", "components": [{ "type": "FloorButton", "door": "#door2", "pressDepth": 0.1 }] }] },
                { "template": "Prefabs/Conveyor", "position": [0, -3], "components": [{ "type": "BoxCollider2D", "surfaceSpeed": 3.5 }] }
              ] }] }
            """;
        // The text above is laid out by hand, so its bytes may change in the first save. From then
        // on parsing and saving must keep them, while the content equals the original throughout.
        string saved = LevelDocument.Parse(text).Save();

        Assert.Equal(saved, LevelDocument.Parse(saved).Save());
        Assert.True(JsonNode.DeepEquals(LevelJson.Parse(text), LevelJson.Parse(saved)));
        // The inspector has no row for pressDepth, but saving must keep it beside the door that it
        // does edit.
        Assert.Contains("""{"type": "FloorButton", "door": "#door2", "pressDepth": 0.1}""", saved, StringComparison.Ordinal);

        // The inspector reads the values the level sets, not the template's.
        LevelDocument doc = LevelDocument.Parse(saved);
        // Pieces count in the order they are written: the door is 0, the button 1 and the conveyor
        // 2.
        doc.Select([2]);
        Assert.Equal("3.5 m/s", Row(doc, "Belt speed").Value);
        doc.Select([1]);
        Assert.Equal("door2", Row(doc, "Opens").Value);
    }

    [Fact]
    public void A_button_and_door_duplicated_together_are_wired_to_each_other_and_a_button_alone_says_so()
    {
        LevelDocument doc = LevelDocument.Parse(LevelJson.Write(LevelJson.Parse("""
            { "objects": [{ "name": "Level",
              "components": [{ "type": "LevelController", "levelName": "Wired", "gameMode": "Destroy" }],
              "children": [
                { "id": "door", "template": "Prefabs/Door", "position": [2, -4.1] },
                { "template": "Prefabs/FloorButton", "position": [-2, -5.5],
                  "children": [{ "name": "Cap", "components": [{ "type": "FloorButton", "door": "#door" }] }] }
              ] }] }
            """)));

        doc.Select([0, 1]);
        // Null is the answer when there is nothing to tell the user. The copies are added at the
        // end, so the new door is piece 2 and the new button piece 3.
        Assert.Null(doc.Duplicate());
        Assert.Equal("door2", doc.Pieces[2].Id);
        // The copied button follows the copied door to its new id, while the button it was made
        // from keeps the old one.
        Assert.True(doc.Pieces[3].Names("door2"));
        Assert.False(doc.Pieces[3].Names("door"));
        Assert.True(doc.Pieces[1].Names("door"));

        doc.Select([1]);
        // The door is not copied this time, so the new button still opens the old one, and the
        // returned note names that door.
        string? note = doc.Duplicate();
        Assert.Contains("\"#door\"", note, StringComparison.Ordinal);
        Assert.True(doc.Pieces[4].Names("door"));

        // The door both buttons open cannot be deleted from under them.
        doc.Select([0]);
        Assert.Contains("\"#door\"", doc.Delete(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The doubled dollar sign makes only doubled braces an insertion, so the JSON's single braces
    /// stay as they are.
    /// </summary>
    private static string Hive(int bees) =>
        $$"""{"name": "Hive", "components": [{"type": "SpriteRenderer", "sprite": "Sprites/hive", "order": 10}, {"type": "Obtances", "obtanceType": "Bee", "bulletTemplate": "Prefabs/Bee", "totalBee": {{bees}}}]}""";

    /// <summary>
    /// The last argument is raw JSON put straight after the kind, so it is either empty or starts
    /// with a comma.
    /// </summary>
    private static string Obstacle(string tag, string kind, string more) =>
        $$"""{"name": "Thing", "tag": "{{tag}}", "components": [{"type": "Rigidbody2D", "mass": 2}, {"type": "CircleCollider2D", "radius": 0.4}, {"type": "Obtances", "obtanceType": "{{kind}}"{{more}}}]}""";

    /// <summary>
    /// The placed piece becomes the selection, so the rows listed are its own and not the level's.
    /// </summary>
    private static string[] Labels(string piece)
    {
        LevelDocument doc = LevelDocument.Blank("Test", GameMode.Destroy);
        doc.Place(EditorPiece.FromJson(JsonNode.Parse(piece)!.AsObject(), "piece"), 0, 0, snap: true);
        return Inspection.Of(doc.State, s_prefabs).Select(r => r.Label).ToArray();
    }

    /// <summary>
    /// Single throws when no row or more than one has the label, so a missing setting fails the
    /// test at once.
    /// </summary>
    private static InspectorRow Row(LevelDocument doc, string label) =>
        Inspection.Of(doc.State, s_prefabs).Single(r => r.Label == label);

    /// <summary>
    /// An Index lets a caller count from the end: ^1 is the piece placed last. The text is parsed
    /// anew, so the result can be changed without touching the document.
    /// </summary>
    private static JsonObject Written(string level, Index piece) =>
        LevelJson.Parse(level)["objects"]![0]!["children"]!.AsArray()[piece]!.AsObject();

    /// <summary>
    /// The callers ignore the result: the check is that parsing does not throw. The store uses the
    /// game's own registry and layers, so component types and layer names are resolved as in play.
    /// </summary>
    private static Template Loads(string level)
    {
        var store = new ResourceStore(s_dataRoot, GameRegistry.Create(), LayerTable.LoadOrDefault(s_dataRoot));
        return store.ParseTemplate(System.Text.Encoding.UTF8.GetBytes(level), "LevelTest.json");
    }
}
