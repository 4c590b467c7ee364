using System.Collections.Immutable;
using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>
/// A level file open for editing: its pieces (the children of the level's root object), a
/// selection, and every edit a designer makes — place, move, rotate, scale, duplicate, delete —
/// each one undoable without a limit. <see cref="Save"/> writes the level back in the template
/// format, in one fixed layout: undoing back to a state gives the bytes that state was saved as.
/// </summary>
/// <remarks>Edits act on the selection; an edit that changes nothing leaves the history alone.</remarks>
public sealed class LevelDocument
{
    /// <summary>Metres between grid lines that snapped moves land on.</summary>
    public const double Grid = 0.1;

    /// <summary>Degrees of one rotation step.</summary>
    public const double RotationStep = 15;

    /// <summary>How far a duplicate lands from its original, right and down, so both can be seen.</summary>
    public const double DuplicateOffset = 0.5;

    public const double MinScale = 0.1;

    public const double MaxScale = 10;

    // Free moves come from pointer positions; nobody places a piece closer than a millimetre, and
    // rounding keeps the sums of many moves from writing 0.30000000000000004.
    private const int Decimals = 3;

    private readonly JsonObject _file;
    private readonly EditHistory _history = new();
    private LevelState _state;

    private LevelDocument(JsonObject file, LevelState state)
    {
        _file = file;
        _state = state;
    }

    public LevelState State => _state;

    public IReadOnlyList<EditorPiece> Pieces => _state.Pieces;

    public IReadOnlySet<int> Selection => _state.Selection;

    /// <summary>Counts the edits made, undos and redos included: a saved copy is current while this stands still.</summary>
    public int Revision { get; private set; }

    public bool CanUndo => _history.CanUndo;

    public bool CanRedo => _history.CanRedo;

    /// <summary>Reads a level file: one top-level object whose children are the level's pieces.</summary>
    /// <exception cref="FormatException">The text is not such a file; the message says what is wrong where.</exception>
    public static LevelDocument Parse(string text)
    {
        JsonObject file = LevelJson.Parse(text);
        if (file["objects"] is not JsonArray { Count: 1 } objects || objects[0] is not JsonObject root)
        {
            throw new FormatException("$.objects: expected an array holding the level's one root object");
        }

        var pieces = ImmutableList.CreateBuilder<EditorPiece>();
        if (root["children"] is JsonNode children)
        {
            if (children is not JsonArray list)
            {
                throw new FormatException("$.objects[0].children: expected an array of objects");
            }

            for (int i = 0; i < list.Count; i++)
            {
                string where = $"$.objects[0].children[{i}]";
                pieces.Add(EditorPiece.FromJson(list[i] as JsonObject ?? throw new FormatException($"{where}: expected an object"), where));
            }
        }

        var bare = (JsonObject)root.DeepClone();
        bare.Remove("children");
        return new LevelDocument(file, new LevelState(bare, pieces.ToImmutable(), []));
    }

    /// <summary>A level with nothing on its stage yet but the check mark a win shows.</summary>
    public static LevelDocument Blank(string levelName, GameMode mode)
    {
        var root = new JsonObject
        {
            ["name"] = "Level",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = nameof(LevelController),
                [nameof(LevelController.levelName)] = levelName,
                [nameof(LevelController.gameMode)] = mode.ToString(),
                [nameof(LevelController.tick)] = "#tick",
            }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["id"] = "tick",
                ["name"] = "Tick",
                ["active"] = false,
                ["scale"] = new JsonArray(0, 0),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = nameof(Tick) },
                    new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "Sprites/check", ["order"] = 40 }),
            }),
        };
        return Parse(LevelJson.Write(new JsonObject { ["objects"] = new JsonArray(root) }));
    }

    /// <summary>The level file's text for the current state.</summary>
    public string Save()
    {
        var file = (JsonObject)_file.DeepClone();
        var root = (JsonObject)_state.Root.DeepClone();
        var children = new JsonArray();
        foreach (EditorPiece piece in _state.Pieces)
        {
            children.Add((JsonNode)piece.ToJson());
        }

        root["children"] = children;
        file["objects"] = new JsonArray(root);
        return LevelJson.Write(file);
    }

    /// <summary>Selects the pieces at <paramref name="indices"/>, in place of the selection or, with <paramref name="add"/>, beside it.</summary>
    public void Select(IEnumerable<int> indices, bool add = false)
    {
        ImmutableSortedSet<int> chosen = add ? _state.Selection : [];
        foreach (int i in indices)
        {
            if (i >= 0 && i < _state.Pieces.Count)
            {
                chosen = chosen.Add(i);
            }
        }

        _state = _state with { Selection = chosen };
    }

    public void ClearSelection() => _state = _state with { Selection = [] };

    /// <summary>
    /// Adds <paramref name="piece"/> at (<paramref name="x"/>, <paramref name="y"/>) and selects it
    /// alone; ids inside it that the level already has are made unique, as a duplicate's are.
    /// </summary>
    /// <returns>The new piece's index.</returns>
    public int Place(EditorPiece piece, double x, double y, bool snap)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var taken = new HashSet<string>(_state.Pieces.SelectMany(p => p.DeclaredIds()), StringComparer.Ordinal);
        EditorPiece fresh = PieceIds.Renamed(piece, taken);
        EditorPiece placed = fresh.WithPose(fresh.Pose with { X = Position(x, snap), Y = Position(y, snap) });
        int index = _state.Pieces.Count;
        Commit(_state with { Pieces = _state.Pieces.Add(placed), Selection = [index] });
        return index;
    }

    /// <summary>
    /// Moves the selection by (<paramref name="dx"/>, <paramref name="dy"/>). With <paramref name="snap"/>
    /// the piece at <paramref name="anchor"/> (the one dragged; by default the first selected) lands
    /// on the grid and the others keep where they stand from it.
    /// </summary>
    public void Move(double dx, double dy, bool snap, int anchor = -1)
    {
        if (_state.Selection.IsEmpty)
        {
            return;
        }

        PiecePose lead = _state.Pieces[anchor >= 0 && _state.Selection.Contains(anchor) ? anchor : _state.Selection.Min].Pose;
        double ax = Position(lead.X + dx, snap) - lead.X;
        double ay = Position(lead.Y + dy, snap) - lead.Y;
        ChangeSelected(p => p.WithPose(p.Pose with { X = Position(p.Pose.X + ax, false), Y = Position(p.Pose.Y + ay, false) }));
    }

    /// <summary>Turns each selected piece about its own origin by <paramref name="steps"/> steps of 15°, landing on a whole step.</summary>
    public void Rotate(int steps) =>
        ChangeSelected(p => p.WithPose(p.Pose with { Rotation = HalfTurn((Math.Round(p.Pose.Rotation / RotationStep) + steps) * RotationStep) }));

    /// <summary>
    /// Turns each selected piece about its own origin by <paramref name="degrees"/>, as the rotate
    /// handle does: with <paramref name="snap"/> landing on a whole step of 15°, otherwise on a tenth of a degree.
    /// </summary>
    public void Turn(double degrees, bool snap) =>
        ChangeSelected(p => p.WithPose(p.Pose with { Rotation = Turned(p.Pose.Rotation, degrees, snap) }));

    /// <summary>Where a piece at <paramref name="rotation"/> lands when turned by <paramref name="degrees"/>.</summary>
    public static double Turned(double rotation, double degrees, bool snap) =>
        HalfTurn(snap ? Math.Round((rotation + degrees) / RotationStep) * RotationStep : Math.Round(rotation + degrees, 1));

    // Within a half turn each way, as a designer reads an angle.
    private static double HalfTurn(double degrees)
    {
        double normal = degrees % 360;
        return normal > 180 ? normal - 360 : normal <= -180 ? normal + 360 : normal;
    }

    /// <summary>Scales each selected piece that can take a size by <paramref name="factor"/>, within 0.1 to 10 times.</summary>
    /// <returns>How many pieces were scaled: the others keep their size.</returns>
    public int Scale(double factor)
    {
        int scaled = 0;
        ChangeSelected(p =>
        {
            if (!p.CanScale)
            {
                return p;
            }

            scaled++;
            return p.WithPose(p.Pose with { ScaleX = Size(p.Pose.ScaleX * factor), ScaleY = Size(p.Pose.ScaleY * factor) });
        });
        return scaled;
    }

    /// <summary>
    /// Copies the selected pieces, 0.5 m right and down, and selects the copies. The copies' ids are
    /// made unique, and references between pieces copied together follow them: a copied button and
    /// door open each other, as the originals do.
    /// </summary>
    /// <returns>Null, or what the copies still name outside themselves (a door copied without its button's copy).</returns>
    public string? Duplicate()
    {
        if (_state.Selection.IsEmpty)
        {
            return null;
        }

        var taken = new HashSet<string>(_state.Pieces.SelectMany(p => p.DeclaredIds()), StringComparer.Ordinal);
        var originals = _state.Selection.Select(i => _state.Pieces[i]).ToArray();
        IReadOnlyList<EditorPiece> renamed = PieceIds.RenamedTogether(originals, taken);
        ImmutableList<EditorPiece> pieces = _state.Pieces;
        var copies = ImmutableSortedSet.CreateBuilder<int>();
        for (int i = 0; i < originals.Length; i++)
        {
            EditorPiece copy = renamed[i].WithPose(renamed[i].Pose with
            {
                X = Position(originals[i].Pose.X + DuplicateOffset, false),
                Y = Position(originals[i].Pose.Y - DuplicateOffset, false),
            });
            copies.Add(pieces.Count);
            pieces = pieces.Add(copy);
        }

        Commit(_state with { Pieces = pieces, Selection = copies.ToImmutable() });
        return SharedNames(originals, renamed);
    }

    /// <summary>
    /// Makes <paramref name="next"/>, the level with one setting changed (see <see cref="Inspection"/>),
    /// the current state: one undoable edit, or none when only the selection differs.
    /// </summary>
    public void Change(LevelState next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next.Root, _state.Root) && ReferenceEquals(next.Pieces, _state.Pieces))
        {
            _state = next;
            return;
        }

        Commit(next);
    }

    /// <summary>Deletes the selected pieces, unless the level names one of them from elsewhere (a check mark its controller shows).</summary>
    /// <returns>Null when deleted; otherwise why nothing was deleted.</returns>
    public string? Delete()
    {
        if (_state.Selection.IsEmpty)
        {
            return null;
        }

        foreach (int i in _state.Selection)
        {
            foreach (string id in _state.Pieces[i].DeclaredIds())
            {
                if (NamedOutside(id))
                {
                    return $"\"{_state.Pieces[i].Name}\" is not deleted: the level names it as \"#{id}\"";
                }
            }
        }

        ImmutableList<EditorPiece> pieces = _state.Pieces;
        foreach (int i in _state.Selection.Reverse())
        {
            pieces = pieces.RemoveAt(i);
        }

        Commit(_state with { Pieces = pieces, Selection = [] });
        return null;
    }

    /// <returns>False when there is nothing to undo.</returns>
    public bool Undo() => Restore(_history.Undo(_state));

    /// <returns>False when there is nothing to redo.</returns>
    public bool Redo() => Restore(_history.Redo(_state));

    // The pieces outside the copy that a copy names as its original does: both point at them now.
    private string? SharedNames(EditorPiece[] originals, IReadOnlyList<EditorPiece> copies)
    {
        var copied = new HashSet<string>(originals.Concat(copies).SelectMany(p => p.DeclaredIds()), StringComparer.Ordinal);
        var shared = new SortedSet<string>(StringComparer.Ordinal);
        foreach (EditorPiece piece in _state.Pieces)
        {
            foreach (string id in piece.DeclaredIds())
            {
                if (!copied.Contains(id) && copies.Any(copy => copy.Names(id)))
                {
                    shared.Add(id);
                }
            }
        }

        return shared.Count == 0 ? null
            : $"Copied; the copies name {string.Join(", ", shared.Select(id => "\"#" + id + "\""))} as the originals do: copy it with them to wire the copies to a copy of it";
    }

    private bool NamedOutside(string id)
    {
        if (LevelJson.Mentions(_state.Root, "#" + id))
        {
            return true;
        }

        for (int i = 0; i < _state.Pieces.Count; i++)
        {
            if (!_state.Selection.Contains(i) && _state.Pieces[i].Names(id))
            {
                return true;
            }
        }

        return false;
    }

    private void ChangeSelected(Func<EditorPiece, EditorPiece> change)
    {
        ImmutableList<EditorPiece> pieces = _state.Pieces;
        bool changed = false;
        foreach (int i in _state.Selection)
        {
            EditorPiece before = pieces[i];
            EditorPiece after = change(before);
            if (after.Pose != before.Pose)
            {
                pieces = pieces.SetItem(i, after);
                changed = true;
            }
        }

        if (changed)
        {
            Commit(_state with { Pieces = pieces });
        }
    }

    private void Commit(LevelState next)
    {
        _history.Record(_state);
        _state = next;
        Revision++;
    }

    private bool Restore(LevelState? state)
    {
        if (state is null)
        {
            return false;
        }

        _state = state;
        Revision++;
        return true;
    }

    private static double Position(double value, bool snap) =>
        snap ? Math.Round(Math.Round(value / Grid, MidpointRounding.AwayFromZero) * Grid, 1) : Math.Round(value, Decimals);

    private static double Size(double value) => Math.Round(Math.Clamp(value, MinScale, MaxScale), 2);
}
