/*
 * Turns a LevelState into the rows an inspector shows, each pairing a value as text with a
 * function that returns the next LevelState, or null when nothing would change. Of picks level
 * rows, piece rows or none by the selection's size; values are read from the piece's expanded
 * body, while changes are written to its own body through PieceSettings.With. Nothing is edited in
 * place: bodies and the root are cloned or rebuilt, so earlier states stay usable for undo. The
 * row functions capture the state, index and values they were built from, so rows must be built
 * again once the level's state changes, as Inspector does when the state reference differs.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>
/// What the inspector offers for a state of the level: for one selected piece, the few settings a
/// designer changes on it (an obstacle's kind, aim and speed, a hive's bee count, a belt's speed and
/// direction, a wind's aim and strength, a spring's throw, the door a button opens, the tag where
/// the piece has a choice); with nothing selected, the level's own (its name, rule set, backdrop).
/// Each row changes the piece as a level file says it: a placed template through its settings.
/// </summary>
public static class Inspection
{
    /// <summary>
    /// Stands first in the door choices; picking it writes null to the button's door field.
    /// </summary>
    public const string AnyDoor = "every door";

    /// <summary>
    /// Stands for having no backdrop piece: picking it removes the piece that lays the sky.
    /// </summary>
    public const string ChapterSky = "chapter's sky";

    /// <summary>Degrees one step turns an aim by, as the rotate keys turn a piece.</summary>
    public const double AimStep = LevelDocument.RotationStep;

    /// <summary>
    /// A backdrop's sprite is this prefix followed by its name, so "Sprites/backdrop#dusk" is shown
    /// as "dusk"; reading cuts the prefix off and writing puts it back.
    /// </summary>
    private const string BackdropSprite = "Sprites/backdrop#";

    /// <summary>
    /// The kinds that can be exchanged for one another. An obstacle of another kind, such as a bee
    /// hive, gets no "Kind" row, so stepping can neither leave nor reach that kind.
    /// </summary>
    private static readonly string[] s_movingKinds =
        [nameof(ObtanceType.Rock), nameof(ObtanceType.Meteorite), nameof(ObtanceType.FlyObtances), nameof(ObtanceType.ShotObtances), nameof(ObtanceType.Cloud)];

    /// <summary>
    /// A subset of the moving kinds: a Rock or Meteorite offers its kind but no aim or speed.
    /// </summary>
    private static readonly string[] s_aimedKinds = [nameof(ObtanceType.FlyObtances), nameof(ObtanceType.ShotObtances), nameof(ObtanceType.Cloud)];

    // An obstacle that kills, one that helps, one that must stay out of the goal.
    private static readonly string[] s_obstacleTags = ["trap", "win", "false"];

    public static readonly string[] Backdrops = ["day", "dusk", "cave", "frost", "night"];

    /// <summary>What the inspector's header says: the piece's name, "Level", or how many pieces are selected.</summary>
    public static string Title(LevelState state) => state.Selection.Count switch
    {
        0 => "Level",
        1 => state.Pieces[state.Selection.Min].Name,
        int n => $"{n} pieces selected",
    };

    /// <param name="prefabs">The root object of a template by its path, or null when it cannot be read.</param>
    public static IReadOnlyList<InspectorRow> Of(LevelState state, Func<string, JsonObject?> prefabs) => state.Selection.Count switch
    {
        0 => LevelRows(state),
        1 => PieceRows(state, state.Selection.Min, prefabs),
        _ => [],
    };

    /// <summary>
    /// Each block adds its rows only when the expanded piece has the component it looks for, so a
    /// piece with several of them gets the rows of each, in this order.
    /// </summary>
    private static List<InspectorRow> PieceRows(LevelState state, int index, Func<string, JsonObject?> prefabs)
    {
        EditorPiece piece = state.Pieces[index];
        JsonObject body = piece.Body;
        JsonObject expanded = PieceSettings.Expand(body, prefabs);
        var rows = new List<InspectorRow>();

        // Gives null when the written value leaves the body as it was, for example a step up at
        // the maximum, so such a step adds nothing to the undo history.
        LevelState? Put(SettingAddress at, JsonNode? value) => Replace(state, index, body, PieceSettings.With(body, at, value, prefabs));

        if (PieceSettings.Locate(expanded, nameof(Obtances), nameof(Obtances.obtanceType)) is SettingAddress kindAt)
        {
            string kind = EnumName<ObtanceType>(PieceSettings.Read(expanded, kindAt));
            if (Array.IndexOf(s_movingKinds, kind) >= 0)
            {
                rows.Add(Choice("Kind", s_movingKinds, kind, k => Put(kindAt, k)));
            }

            if (Array.IndexOf(s_aimedKinds, kind) >= 0)
            {
                // The address of the kind is reused with another field name, so the vector is read
                // from and written to the same Obtances component.
                rows.AddRange(Vector(expanded, kindAt with { Field = nameof(Obtances.direction) }, "Aim", "Speed", "m/s", 0.5, 20, Put));
            }

            if (kind == nameof(ObtanceType.Bee))
            {
                SettingAddress beesAt = kindAt with { Field = nameof(Obtances.totalBee) };
                rows.Add(Number(expanded, beesAt, "Bees", "", 1, 1, 20, Put));
            }

            // A piece without a tag counts as having the default one. The row appears only for the
            // three obstacle tags, so a piece tagged otherwise keeps its tag.
            string tag = Text(expanded["tag"]) ?? Engine.Core.GameObject.DefaultTag;
            if (Array.IndexOf(s_obstacleTags, tag) >= 0)
            {
                rows.Add(Choice("Tag", s_obstacleTags, tag, t => Replace(state, index, body, WithTag(body, t, prefabs))));
            }
        }

        // A belt at 0 gets no rows, since its sign is what tells the direction.
        if (PieceSettings.Locate(expanded, "BoxCollider2D", "surfaceSpeed") is SettingAddress beltAt
            && LevelJson.TryNumber(PieceSettings.Read(expanded, beltAt), out double belt) && belt != 0)
        {
            // The step acts on the size and the sign is put back: at -2, one step up gives -2.5.
            // The lower limit of 0.5 keeps a belt from reaching 0, where its direction would be
            // lost.
            rows.Add(new InspectorRow("Belt speed", Format(Math.Abs(belt), "m/s"),
                d => Put(beltAt, Rounded(Math.Sign(belt) * Math.Clamp(Math.Abs(belt) + 0.5 * d, 0.5, 10)))));
            rows.Add(Choice("Runs", ["right", "left"], belt > 0 ? "right" : "left", r => Put(beltAt, Rounded(r == "right" ? Math.Abs(belt) : -Math.Abs(belt)))));
        }

        if (PieceSettings.Locate(expanded, nameof(WindZone), nameof(WindZone.force)) is SettingAddress windAt)
        {
            rows.AddRange(Vector(expanded, windAt, "Wind aim", "Strength", "N", 1, 30, Put));
        }

        if (PieceSettings.Locate(expanded, nameof(SpringPad), nameof(SpringPad.launchSpeed)) is SettingAddress springAt)
        {
            rows.Add(Number(expanded, springAt, "Throw", "m/s", 1, 1, 30, Put));
        }

        if (PieceSettings.Locate(expanded, nameof(FloorButton), nameof(FloorButton.door)) is SettingAddress doorAt)
        {
            rows.Add(DoorRow(state, index, body, expanded, doorAt, prefabs));
        }

        return rows;
    }

    private static List<InspectorRow> LevelRows(LevelState state)
    {
        var rows = new List<InspectorRow>();
        // Without a LevelController on the root there is nowhere to write the settings, so even
        // the backdrop row is left out.
        if (LevelController(state.Root) is not JsonObject controller)
        {
            return rows;
        }

        string name = Text(controller[nameof(Game.LevelController.levelName)]) ?? "";
        // The name cannot be stepped, only typed. Typed text is trimmed first, and a name that is
        // unchanged or that NameProblem objects to gives null, which leaves the level alone.
        rows.Add(new InspectorRow("Name", name, _ => null, text =>
        {
            string trimmed = text.Trim();
            return trimmed == name || PlayerLevelStore.NameProblem(trimmed) is not null ? null : WithController(state, nameof(Game.LevelController.levelName), trimmed);
        }));

        string mode = EnumName<GameMode>(controller[nameof(Game.LevelController.gameMode)]);
        rows.Add(Choice("Rule set", Enum.GetNames<GameMode>(), mode, m => WithController(state, nameof(Game.LevelController.gameMode), m)));

        // -1 when no piece lays a sky; WithBackdrop then adds a piece instead of changing one.
        int backdrop = BackdropPiece(state);
        string? sprite = backdrop >= 0 ? Text(PieceSettings.Read(state.Pieces[backdrop].Body, SettingAddress.OnRoot("SpriteRenderer", "sprite"))) : null;
        string current = sprite is not null ? sprite[BackdropSprite.Length..] : ChapterSky;
        rows.Add(Choice("Backdrop", [ChapterSky, .. Backdrops], current, b => WithBackdrop(state, backdrop, b)));
        return rows;
    }

    /// <summary>
    /// Offers the other pieces that have a Door component. The choices run parallel to the list of
    /// door indices, shifted by one because "every door" comes first.
    /// </summary>
    private static InspectorRow DoorRow(LevelState state, int index, JsonObject body, JsonObject expanded, SettingAddress doorAt, Func<string, JsonObject?> prefabs)
    {
        var doors = new List<int>();
        for (int i = 0; i < state.Pieces.Count; i++)
        {
            if (i != index && PieceSettings.Locate(PieceSettings.Expand(state.Pieces[i].Body, prefabs), nameof(Door), nameof(Door.action)) is not null)
            {
                doors.Add(i);
            }
        }

        // A door is referred to as "#" and its id, so "#door2" becomes "door2". Anything else
        // counts as not wired and shows as "every door".
        string wired = Text(PieceSettings.Read(expanded, doorAt)) is string reference && reference.StartsWith('#') ? reference[1..] : "";
        var choices = new List<string> { AnyDoor };
        string current = AnyDoor;
        foreach (int i in doors)
        {
            string label = DoorLabel(state, i);
            choices.Add(label);
            // The ids a piece declares are searched, not just its own Id.
            if (wired.Length > 0 && state.Pieces[i].DeclaredIds().Contains(wired))
            {
                current = label;
            }
        }

        return Choice("Opens", choices.ToArray(), current, label =>
        {
            if (label == AnyDoor)
            {
                return Replace(state, index, body, PieceSettings.With(body, doorAt, null, prefabs));
            }

            // The shift by one undoes the leading "every door": the label at position 1 is the
            // first door in the list.
            int door = doors[choices.IndexOf(label) - 1];
            // A button can only point to a door by id, so a door without one is given one here.
            // The id and the button's reference go into the same returned state, so a single undo
            // takes both back.
            LevelState named = WithId(state, door, "door", out string id);
            EditorPiece button = named.Pieces[index];
            JsonObject next = PieceSettings.With(button.Body, doorAt, "#" + id, prefabs);
            return named with { Pieces = named.Pieces.SetItem(index, button.WithBody(next)) };
        });
    }

    // A door is known by its id when it has one; otherwise by its name and place in the level.
    private static string DoorLabel(LevelState state, int i) =>
        state.Pieces[i].Id is string id ? id : $"{state.Pieces[i].Name} {i + 1}";

    /// <summary>The state with piece <paramref name="index"/> carrying an id, a fresh one from <paramref name="stem"/> if it had none.</summary>
    private static LevelState WithId(LevelState state, int index, string stem, out string id)
    {
        EditorPiece piece = state.Pieces[index];
        if (piece.Id is string own)
        {
            id = own;
            return state;
        }

        // Ids of the whole level are gathered, compared by exact case, so the new one cannot match
        // an id already declared. With "door" and "door2" taken, the loop settles on "door3".
        var taken = new HashSet<string>(state.Pieces.SelectMany(p => p.DeclaredIds()), StringComparer.Ordinal);
        id = stem;
        for (int n = 2; taken.Contains(id); n++)
        {
            id = stem + n;
        }

        JsonObject body = piece.Body;
        // The id is written first and the other entries follow in their order. They are cloned
        // because a JSON node can have only one parent, and the piece in the old state still owns
        // them.
        var named = new JsonObject { ["id"] = id };
        foreach (KeyValuePair<string, JsonNode?> entry in body)
        {
            named[entry.Key] = entry.Value?.DeepClone();
        }

        return state with { Pieces = state.Pieces.SetItem(index, piece.WithBody(named)) };
    }

    /// <summary>
    /// Splits an [x, y] setting into an angle row and a length row, each keeping the other's part
    /// as it was. For [3, 4] the length is 5 and the angle about 53.1°.
    /// </summary>
    private static IEnumerable<InspectorRow> Vector(JsonObject expanded, SettingAddress at, string aimLabel, string lengthLabel, string unit,
        double lengthStep, double maxLength, Func<SettingAddress, JsonNode?, LevelState?> put)
    {
        (double x, double y) = Pair(PieceSettings.Read(expanded, at));
        double length = Math.Sqrt(x * x + y * y);
        // A zero vector has no direction, so it is shown as aimed at 0°.
        double angle = length == 0 ? 0 : Math.Atan2(y, x) * 180 / Math.PI;
        // Both components pass through Rounded, whose added 0.0 also turns a negative zero into a
        // plain 0.
        JsonArray Polar(double degrees, double size) =>
            new(Rounded(size * Math.Cos(degrees * Math.PI / 180)), Rounded(size * Math.Sin(degrees * Math.PI / 180)));

        // Steps land on whole multiples of AimStep: an angle of 1.4 steps goes up to 2 and down to
        // 0. A zero vector is given one length step, as turning it would otherwise change nothing.
        yield return new InspectorRow(aimLabel, Format(Math.Round(angle, 1), "°"),
            d => put(at, Polar((Math.Round(angle / AimStep) + d) * AimStep, length == 0 ? lengthStep : length)));
        // Lengths snap too: with a step of 0.5, 2.3 goes up to 3 and down to 2. The smallest
        // length is one step, never 0, so the aim is not lost.
        yield return new InspectorRow(lengthLabel, Format(Math.Round(length, 2), unit),
            d => put(at, Polar(angle, Math.Clamp(Math.Round(length / lengthStep + d) * lengthStep, lengthStep, maxLength))));
    }

    /// <summary>
    /// Unlike Vector, this does not snap to multiples: the step is added to the value as it stands
    /// and then clamped. A setting that is missing or not a number is shown as 0, and its first
    /// step is brought into the range from min to max.
    /// </summary>
    private static InspectorRow Number(JsonObject expanded, SettingAddress at, string label, string unit, double step, double min, double max,
        Func<SettingAddress, JsonNode?, LevelState?> put)
    {
        double value = LevelJson.TryNumber(PieceSettings.Read(expanded, at), out double read) ? read : 0;
        return new InspectorRow(label, Format(value, unit), d => put(at, Rounded(Math.Clamp(value + step * d, min, max))));
    }

    private static InspectorRow Choice(string label, string[] choices, string current, Func<string, LevelState?> put) =>
        new(label, current, d =>
        {
            int at = Array.IndexOf(choices, current);
            // Wraps round at both ends. The remainder is negative for a negative number in C#,
            // hence the second one: from the first of three choices, a step down gives (-1 + 3) %
            // 3 = 2, the last. A current value outside the list goes to the first choice on a step
            // up and to the last on a step down.
            int next = at < 0 ? (d > 0 ? 0 : choices.Length - 1) : ((at + d) % choices.Length + choices.Length) % choices.Length;
            return choices[next] == current ? null : put(choices[next]);
        });

    /// <summary>
    /// The comparison is by content, so a rebuilt but equal body gives null and makes no edit.
    /// </summary>
    private static LevelState? Replace(LevelState state, int index, JsonObject before, JsonObject after) =>
        JsonNode.DeepEquals(before, after) ? null : state with { Pieces = state.Pieces.SetItem(index, state.Pieces[index].WithBody(after)) };

    // A placed template's tag is the template's unless the level gives it one: back at the
    // template's, the level's is left out.
    private static JsonObject WithTag(JsonObject body, string tag, Func<string, JsonObject?> prefabs)
    {
        var next = (JsonObject)body.DeepClone();
        next["tag"] = tag;
        if (next["template"] is not null)
        {
            // Expanding the body without its own tag shows which tag the template gives. If the
            // template says "trap", picking "trap" returns the body with no tag, while picking
            // "win" keeps it written.
            var without = (JsonObject)body.DeepClone();
            without.Remove("tag");
            if (Text(PieceSettings.Expand(without, prefabs)["tag"]) == tag)
            {
                return without;
            }
        }

        return next;
    }

    private static LevelState? WithController(LevelState state, string field, string value)
    {
        var root = (JsonObject)state.Root.DeepClone();
        // Looked up again in the clone, since the controller found in the old root belongs to a
        // state that must not change. It cannot be null here: the rows that call this exist only
        // when the root has one.
        JsonObject controller = LevelController(root)!;
        if (Text(controller[field]) == value)
        {
            return null;
        }

        controller[field] = value;
        return state with { Root = root };
    }

    /// <summary>
    /// Takes -1 as the piece when the level has no backdrop yet.
    /// </summary>
    private static LevelState? WithBackdrop(LevelState state, int piece, string choice)
    {
        if (choice == ChapterSky)
        {
            // The selection holds piece indices, and removing a piece moves the later ones down,
            // so it is emptied along with the removal.
            return piece < 0 ? null : state with { Pieces = state.Pieces.RemoveAt(piece), Selection = [] };
        }

        JsonNode sprite = BackdropSprite + choice;
        if (piece >= 0)
        {
            JsonObject body = state.Pieces[piece].Body;
            // No template is looked up, because BackdropPiece found the sprite in the piece's own
            // body.
            return Replace(state, piece, body, PieceSettings.With(body, SettingAddress.OnRoot("SpriteRenderer", "sprite"), sprite, _ => null));
        }

        var backdrop = new JsonObject
        {
            ["name"] = "Backdrop",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = sprite, ["order"] = -99 }),
        };
        // Added at the end, so the indices of the other pieces stay valid.
        return state with { Pieces = state.Pieces.Add(EditorPiece.FromJson(backdrop, "backdrop")) };
    }

    /// <summary>The first piece that lays a backdrop sky, or −1.</summary>
    private static int BackdropPiece(LevelState state)
    {
        for (int i = 0; i < state.Pieces.Count; i++)
        {
            if (Text(PieceSettings.Read(state.Pieces[i].Body, SettingAddress.OnRoot("SpriteRenderer", "sprite"))) is string s && s.StartsWith(BackdropSprite, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static JsonObject? LevelController(JsonObject root) =>
        root["components"] is JsonArray components
            ? components.OfType<JsonObject>().FirstOrDefault(c => Text(c["type"]) == nameof(Game.LevelController))
            : null;

    /// <summary>
    /// A name is returned as written, even when the enum has no such member, so callers must cope
    /// with unknown names. A number is cut to a whole one and looked up; a missing or unmatched
    /// value gives the enum's default.
    /// </summary>
    private static string EnumName<T>(JsonNode? node) where T : struct, Enum
    {
        if (Text(node) is string name)
        {
            return name;
        }

        return LevelJson.TryNumber(node, out double number) && Enum.GetName(typeof(T), (int)number) is string named ? named : default(T).ToString();
    }

    /// <summary>
    /// Anything but an array of exactly two numbers reads as (0, 0), which Vector treats as having
    /// no direction.
    /// </summary>
    private static (double, double) Pair(JsonNode? node) =>
        node is JsonArray { Count: 2 } p && LevelJson.TryNumber(p[0], out double x) && LevelJson.TryNumber(p[1], out double y) ? (x, y) : (0, 0);

    // Settings are read by designers: a millimetre, a tenth of a degree, is as fine as they need.
    private static JsonNode Rounded(double value) => JsonValue.Create(Math.Round(value, 3) + 0.0)!;

    /// <summary>
    /// Shows at most two decimals, with a point whatever the system's language: 2.5 with "N" gives
    /// "2.5 N". The degree sign follows without a space, and an empty unit adds nothing.
    /// </summary>
    private static string Format(double value, string unit) =>
        value.ToString("0.##", CultureInfo.InvariantCulture) + (unit.Length == 0 ? "" : unit == "°" ? "°" : " " + unit);

    /// <summary>
    /// Null for a missing node as well as for a number, an object or an array, so callers can tell
    /// text from everything else.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? text) ? text : null;
}
