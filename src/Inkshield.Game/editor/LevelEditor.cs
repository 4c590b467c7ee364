using System.Numerics;
using System.Text.Json.Nodes;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>
/// The "Editor" scene's stage: shows the open level's pieces and takes the designer's pointer and
/// keys. Drag a palette cell onto the stage to place its piece; click a piece to select it (Shift
/// adds), drag on empty stage to select by a box, drag a selected piece to move the selection on
/// the 0.1 m grid (Alt moves it freely), drag the handle above a selection to turn it in steps of
/// 15° (Alt turns it freely). Arrows nudge by a grid step, Q and E turn by 15°, W and S
/// grow and shrink the pieces that take a size, Ctrl+D duplicates, Del deletes, Ctrl+Z undoes,
/// Ctrl+Shift+Z and Ctrl+Y redo, Ctrl+S saves, Space or F5 test-plays, Tab hides and shows the palette,
/// Esc leaves, for the Menu or for "My levels" when the level was opened there.
/// </summary>
[Loadable]
public sealed class LevelEditor : Component
{
    public const double ScaleStep = 1.1;

    /// <summary>Seconds without an edit after which the level is autosaved as a draft.</summary>
    public const double QuietSeconds = 2;

    private const string ForbiddenLayer = "CantDrawOver";

    /// <summary>The palette's file: a level-like file whose root's children are the pieces offered.</summary>
    public string palette = "Editor/Palette";

    /// <summary>The palette's panel, hidden and shown by Tab.</summary>
    public GameObject? paletteBar;

    /// <summary>Where the palette's cells are made, rows from its top-left corner, in canvas units.</summary>
    public GameObject? paletteCells;

    public Vector2 cellSize = new(90, 90);

    public int cellsPerRow = 11;

    public Text? status;

    /// <summary>The settings panel; while it takes the keys (a name being typed) the editor's own keys rest.</summary>
    public Inspector? inspector;

    public Color selectionColor = new(0.15f, 0.45f, 1f, 0.9f);

    public Color forbiddenColor = new(0.9f, 0.1f, 0.1f, 0.45f);

    public Color bandColor = new(0.15f, 0.45f, 1f, 0.18f);

    private IReadOnlyList<EditorPiece> _palette = [];
    private LevelDocument _document = LevelDocument.Blank("My level", GameMode.Rescue);
    private PieceView? _pieceView;
    private StageView? _stageView;
    private PrefabRoots? _prefabs;
    private GameObject? _stage;
    private GameObject? _marks;
    private GameObject? _ghost;
    private GameObject? _band;
    private Camera? _camera;
    private string? _levelFile;
    private int _placing = -1;
    private Gesture _gesture;
    private Vector2 _pressedAt;
    private int _grabbed = -1;
    private Vector2? _handle;
    private Vector2 _pivot;
    private int _shownRevision = -1;
    private EditorDraft? _draft;
    private bool _offeringDraft;
    private int _draftRevision;
    private int _seenRevision;
    private double _changedAt;

    private enum Gesture
    {
        None,
        Moving,
        Boxing,
        Rotating,
    }

    /// <summary>The level being edited, for the scene's other parts and for tests.</summary>
    public LevelDocument Document => _document;

    /// <summary>Picks up palette piece <paramref name="index"/>: the next release over the stage places it.</summary>
    public void BeginPlacing(int index)
    {
        if (index < 0 || index >= _palette.Count)
        {
            return;
        }

        _placing = index;
        DestroyGhost();
        _ghost = PieceView.Build(Scene, Transform, _palette[index]).Root;
    }

    /// <summary>
    /// Saves the level: back to the file it was opened from, or into the player's levels. A level
    /// its maker has won in test-play since the last edit is saved as finished, its winning stroke
    /// (and a losing one, if any) as its solution file beside it; any other is saved as a draft.
    /// The level is checked and written on the save worker (<see cref="EditorSaves.Idle"/> completes
    /// when it is done); the editor's next frame after that shows the outcome.
    /// </summary>
    public void Save()
    {
        EditorSession session = EditorSession.Of(Runtime);
        var save = new LevelSave
        {
            Name = LevelName(),
            LevelText = _document.Save(),
            SolutionText = session.Solution is { } win ? PlayerLevelStore.SolutionText(win, session.Miss) : null,
            LevelFile = _levelFile,
            Store = _levelFile is null ? Store() : null,
            Resources = Resources(),
            Draft = _draft,
            Document = _document,
            Revision = _document.Revision,
        };
        EditorSaves.Of(Runtime).Save(save);
    }

    // On the main thread, once the worker has written (or refused) a save.
    private void Saved(LevelSave save)
    {
        if (save.Problem is null)
        {
            _offeringDraft = false;
            // The saved file holds the level as it stands: there is nothing to autosave until the next edit.
            if (save.Document == _document && _document.Revision == save.Revision)
            {
                _draftRevision = save.Revision;
            }

            Scene.FindObjectOfType<SaveAnalysis>()?.Begin(save.SavedTo!);
        }

        Show(save.Problem is not null ? "Not saved: " + save.Problem
            : save.Finished ? $"Saved \"{save.Name}\" as finished, with its winning stroke"
            : $"Saved \"{save.Name}\" as a draft: win it in test-play to finish it");
    }

    /// <summary>Plays the level as a player plays it; Esc in the level comes back with everything as it was left.</summary>
    public void Play()
    {
        string name = LevelName() + ResourcePath.Extension;
        byte[] text = System.Text.Encoding.UTF8.GetBytes(_document.Save());
        string? problem = SharedLevelCheck.Problem(text, name, Resources());
        if (problem is not null)
        {
            Show("Not played: " + problem);
            return;
        }

        Template level;
        try
        {
            level = Resources().ParseTemplate(text, name);
        }
        catch (TemplateException e)
        {
            Show("Not played: " + e.Message);
            return;
        }

        EditorSession.Of(Runtime).BeginTestPlay(Runtime, level);
    }

    public void BackToMenu()
    {
        EditorSession session = EditorSession.Of(Runtime);
        session.Document = null;
        Runtime.LoadScene(session.LeaveScene);
    }

    protected override void Awake()
    {
        _camera = Scene.FindObjectOfType<Camera>();
        _prefabs = new PrefabRoots(DataRoot(), Runtime.Log);
        _pieceView = new PieceView(_prefabs.Find);
        _stageView = new StageView(_pieceView);
        EditorSession session = EditorSession.Of(Runtime);
        session.EndTestPlay();
        _levelFile = session.LevelFile;
        if (session.Document is { } kept)
        {
            _document = kept;
        }
        else if (_levelFile is not null)
        {
            try
            {
                _document = LevelDocument.Parse(BoundedFile.ReadAllText(_levelFile));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Error($"The editor cannot open {_levelFile}: {e.Message}; it opens a fresh level.");
                Show($"{Path.GetFileName(_levelFile)} did not open: {e.Message}");
                _levelFile = null;
            }
        }

        bool fresh = session.Document is null;
        session.Document = _document;
        _draftRevision = _seenRevision = _document.Revision;
        _draft = Runtime.Options.UserDataDir is string dataDir ? new EditorDraft(dataDir) : null;
        if (fresh && _draft is { Exists: true })
        {
            _offeringDraft = true;
            Show("Your last edits were kept as a draft: Enter brings them back, N drops them");
        }
        _palette = ReadPalette();
        BuildPalette();
    }

    protected override void Update()
    {
        while (EditorSaves.Of(Runtime).TryTakeDone(out LevelSave save))
        {
            Saved(save);
        }

        Keys(Runtime.Keyboard);
        Pointer(Runtime.Pointer);
        AutoSave();
        if (_document.Revision != _shownRevision)
        {
            ShowDocument();
        }
    }

    private PieceView PieceView => _pieceView!;

    private StageView Stage => _stageView!;

    // After each change followed by a quiet spell, and when the window loses the focus: a kill
    // loses only the edits of the last seconds.
    private void AutoSave()
    {
        double now = Runtime.Time.UnscaledTimeSinceStart;
        if (_document.Revision != _seenRevision)
        {
            _seenRevision = _document.Revision;
            _changedAt = now;
        }

        if (_draft is null || _offeringDraft || _document.Revision == _draftRevision)
        {
            return;
        }

        if (now - _changedAt < QuietSeconds && Runtime.Focus.HasFocus)
        {
            return;
        }

        _draftRevision = _document.Revision;
        (EditorDraft draft, string? levelFile, string text, Logger log) = (_draft, _levelFile, _document.Save(), Runtime.Log);
        EditorSaves.Of(Runtime).Then(() =>
        {
            try
            {
                draft.Write(levelFile, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The editor's draft could not be saved: {e.Message}; the next edit tries again.");
            }
        });
    }

    private void AnswerDraftOffer(bool restore)
    {
        _offeringDraft = false;
        if (restore && _draft?.Read() is { } kept)
        {
            EditorSession session = EditorSession.Of(Runtime);
            _document = kept.Document;
            _levelFile = session.LevelFile = kept.LevelFile;
            session.Document = _document;
            _draftRevision = _seenRevision = _document.Revision;
            _shownRevision = -1;
            Show("Your last edits are back");
            return;
        }

        _draft?.Delete();
        Show(restore ? "The draft could not be read; it is dropped" : "The draft is dropped");
    }

    private void Keys(Keyboard keys)
    {
        bool ctrl = keys.IsDown(Key.LeftControl) || keys.IsDown(Key.RightControl);
        bool shift = keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift);
        bool snap = !(keys.IsDown(Key.LeftAlt) || keys.IsDown(Key.RightAlt));
        double step = snap ? LevelDocument.Grid : LevelDocument.Grid / 10;
        if (inspector != null && inspector.HoldsKeys)
        {
            return;
        }

        if (_offeringDraft && (keys.PressedThisFrame(Key.Enter) || keys.PressedThisFrame(Key.N)))
        {
            AnswerDraftOffer(keys.PressedThisFrame(Key.Enter));
            return;
        }

        if (ctrl)
        {
            if (keys.PressedThisFrame(Key.Z))
            {
                _ = shift ? _document.Redo() : _document.Undo();
            }

            if (keys.PressedThisFrame(Key.Y))
            {
                _document.Redo();
            }

            if (keys.PressedThisFrame(Key.D) && _document.Duplicate() is string note)
            {
                Show(note);
            }

            if (keys.PressedThisFrame(Key.S))
            {
                Save();
            }

            return;
        }

        if (keys.PressedThisFrame(Key.Left))
        {
            _document.Move(-step, 0, snap);
        }

        if (keys.PressedThisFrame(Key.Right))
        {
            _document.Move(step, 0, snap);
        }

        if (keys.PressedThisFrame(Key.Up))
        {
            _document.Move(0, step, snap);
        }

        if (keys.PressedThisFrame(Key.Down))
        {
            _document.Move(0, -step, snap);
        }

        if (keys.PressedThisFrame(Key.Q))
        {
            _document.Rotate(1);
        }

        if (keys.PressedThisFrame(Key.E))
        {
            _document.Rotate(-1);
        }

        if (keys.PressedThisFrame(Key.W))
        {
            _document.Scale(ScaleStep);
        }

        if (keys.PressedThisFrame(Key.S))
        {
            _document.Scale(1 / ScaleStep);
        }

        if (keys.PressedThisFrame(Key.Delete) || keys.PressedThisFrame(Key.Backspace))
        {
            if (_document.Delete() is string refusal)
            {
                Show(refusal);
            }
        }

        if (keys.PressedThisFrame(Key.Space) || keys.PressedThisFrame(Key.F5))
        {
            Play();
            return;
        }

        if (keys.PressedThisFrame(Key.Tab) && paletteBar != null)
        {
            paletteBar.SetActive(!paletteBar.ActiveSelf);
        }

        if (keys.PressedThisFrame(Key.Escape))
        {
            BackToMenu();
        }
    }

    private void Pointer(Pointer pointer)
    {
        if (_camera == null)
        {
            return;
        }

        Vector2 world = _camera.ScreenToWorldPoint(pointer.Position);
        Keyboard keys = Runtime.Keyboard;
        bool shift = keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift);
        bool snap = !(keys.IsDown(Key.LeftAlt) || keys.IsDown(Key.RightAlt));
        if (_placing >= 0)
        {
            Place(pointer, world, snap);
            return;
        }

        if (pointer.PressedThisFrame && !Runtime.EventSystem.IsPointerOverUI(pointer.Position))
        {
            Press(world, shift);
        }

        if (_gesture == Gesture.None)
        {
            return;
        }

        Vector2 delta = world - _pressedAt;
        if (pointer.IsHeld)
        {
            Follow(delta, snap);
            return;
        }

        if (_gesture == Gesture.Moving && delta != Vector2.Zero)
        {
            _document.Move(delta.X, delta.Y, snap, _grabbed);
        }
        else if (_gesture == Gesture.Rotating)
        {
            _document.Turn(RotateHandle.Swept(_pivot, _pressedAt, world), snap);
        }
        else if (_gesture == Gesture.Boxing)
        {
            SelectInBox(Rect.Between(_pressedAt, world), shift);
        }

        _gesture = Gesture.None;
        ShowDocument();
    }

    private void Place(Pointer pointer, Vector2 world, bool snap)
    {
        if (_ghost != null)
        {
            _ghost.Transform.Position = world;
        }

        if (pointer.IsHeld)
        {
            return;
        }

        if (!Runtime.EventSystem.IsPointerOverUI(pointer.Position))
        {
            _document.Place(_palette[_placing], world.X, world.Y, snap);
        }

        _placing = -1;
        DestroyGhost();
    }

    private void Press(Vector2 world, bool shift)
    {
        _pressedAt = world;
        if (_handle is Vector2 handle && RotateHandle.Grabs(handle, world))
        {
            _gesture = Gesture.Rotating;
            return;
        }

        int hit = PieceAt(world);
        if (hit < 0)
        {
            _gesture = Gesture.Boxing;
            return;
        }

        if (shift)
        {
            var chosen = new HashSet<int>(_document.Selection);
            if (!chosen.Remove(hit))
            {
                chosen.Add(hit);
            }

            _document.Select(chosen);
            ShowDocument();
            _gesture = Gesture.None;
            return;
        }

        if (!_document.Selection.Contains(hit))
        {
            _document.Select([hit]);
            ShowDocument();
        }

        _grabbed = hit;
        _gesture = Gesture.Moving;
    }

    // While the button is held the pieces follow the pointer on screen only: the move is one edit,
    // made on release, so one undo takes the whole drag back.
    private void Follow(Vector2 delta, bool snap)
    {
        if (_gesture == Gesture.Rotating)
        {
            double swept = RotateHandle.Swept(_pivot, _pressedAt, _pressedAt + delta);
            foreach (int i in _document.Selection)
            {
                Stage[i].Root.Transform.LocalRotation = (float)LevelDocument.Turned(_document.Pieces[i].Pose.Rotation, swept, snap);
            }

            return;
        }

        if (_gesture == Gesture.Moving)
        {
            foreach (int i in _document.Selection)
            {
                PiecePose pose = _document.Pieces[i].Pose;
                Stage[i].Root.Transform.LocalPosition = new Vector2((float)pose.X, (float)pose.Y) + delta;
            }

            return;
        }

        Rect band = Rect.Between(_pressedAt, _pressedAt + delta);
        _band ??= Mark(Transform, "Band", "Sprites/editor#box", bandColor, 90);
        _band.Transform.Position = band.Center;
        _band.Transform.LocalScale = band.Size;
    }

    private void SelectInBox(Rect box, bool add)
    {
        var inside = new List<int>();
        for (int i = 0; i < Stage.Count; i++)
        {
            if (_document.Pieces[i].Active && Stage[i].Bounds.Overlaps(box))
            {
                inside.Add(i);
            }
        }

        _document.Select(inside, add);
        Scene.Destroy(_band);
        _band = null;
    }

    // The piece drawn last wins, as it is drawn over the others.
    private int PieceAt(Vector2 world)
    {
        for (int i = Stage.Count - 1; i >= 0; i--)
        {
            if (_document.Pieces[i].Active && Stage[i].Bounds.Contains(world))
            {
                return i;
            }
        }

        return -1;
    }

    private void ShowDocument()
    {
        _shownRevision = _document.Revision;
        _stage ??= Scene.CreateObject("Pieces", Transform);
        Stage.Show(Scene, _stage.Transform, _document.Pieces);

        Scene.Destroy(_marks);
        _marks = Scene.CreateObject("Marks", Transform);
        for (int i = 0; i < Stage.Count; i++)
        {
            Rect bounds = Stage[i].Bounds;
            if (_document.Pieces[i].Layer == ForbiddenLayer)
            {
                Cover(Mark(_marks.Transform, "Forbidden", "Sprites/editor#box", forbiddenColor, 80), bounds);
            }

            if (_document.Selection.Contains(i))
            {
                Cover(Mark(_marks.Transform, "Selected", "Sprites/editor#frame", selectionColor, 95), bounds);
            }
        }

        ShowHandle();
    }

    // The rotate handle stands over the whole selection, on a stem from its top.
    private void ShowHandle()
    {
        var selected = Rect.Empty;
        foreach (int i in _document.Selection)
        {
            selected = selected.Add(Stage[i].Bounds.Min).Add(Stage[i].Bounds.Max);
        }

        if (selected.IsEmpty)
        {
            _handle = null;
            return;
        }

        // Under the palette or the inspector the knob could not be grabbed: it hangs below then.
        Vector2 handle = RotateHandle.Above(selected);
        bool covered = _camera != null && Runtime.EventSystem.IsPointerOverUI(_camera.WorldToScreenPoint(handle));
        handle = covered ? RotateHandle.Below(selected) : handle;
        _handle = handle;
        _pivot = selected.Center;
        GameObject stem = Mark(_marks!.Transform, "Stem", "Sprites/editor#box", selectionColor, 95);
        stem.Transform.Position = new Vector2(handle.X, covered ? selected.Min.Y - RotateHandle.Lift / 2 : selected.Max.Y + RotateHandle.Lift / 2);
        stem.Transform.LocalScale = new Vector2(0.04f, RotateHandle.Lift);
        GameObject knob = Mark(_marks.Transform, "RotateHandle", "Sprites/editor#handle", selectionColor, 96);
        knob.Transform.Position = handle;
        knob.Transform.LocalScale = new Vector2(RotateHandle.Size);
    }

    private GameObject Mark(Transform parent, string name, string sprite, Color color, int order)
    {
        GameObject mark = Scene.CreateObject(name, parent);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color;
        renderer.order = order;
        return mark;
    }

    private static void Cover(GameObject mark, Rect bounds)
    {
        mark.Transform.Position = bounds.Center;
        mark.Transform.LocalScale = Vector2.Max(bounds.Size, new Vector2(0.1f));
    }

    private void BuildPalette()
    {
        if (paletteCells == null)
        {
            return;
        }

        for (int i = 0; i < _palette.Count; i++)
        {
            GameObject cell = Scene.CreateObject(_palette[i].Name, paletteCells.Transform);
            int row = i / cellsPerRow;
            int column = i % cellsPerRow;
            cell.Transform.LocalPosition = new Vector2((column + 0.5f) * cellSize.X, -(row + 0.5f) * cellSize.Y);
            var back = cell.AddComponent<Image>();
            back.size = cellSize * 0.94f;
            back.color = new Color(1f, 1f, 1f, 0.75f);
            back.cornerRadius = 12;
            var item = cell.AddComponent<PaletteItem>();
            item.editor = this;
            item.index = i;
            GameObject picture = Scene.CreateObject("Picture", cell.Transform);
            var image = picture.AddComponent<Image>();
            image.sprite = PictureOf(_palette[i]);
            image.size = cellSize * 0.8f;
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
    }

    private string? PictureOf(EditorPiece piece)
    {
        if (piece.FirstSprite() is string own)
        {
            return own;
        }

        if (piece.Template is string template && _prefabs?.Find(template) is JsonObject prefab)
        {
            return EditorPiece.FromJson(prefab, template).FirstSprite() ?? FirstChildSprite(prefab);
        }

        return null;
    }

    private static string? FirstChildSprite(JsonObject node)
    {
        if (node["children"] is JsonArray children)
        {
            foreach (JsonNode? child in children)
            {
                if (child is JsonObject c && (EditorPiece.FromJson(c, "child").FirstSprite() ?? FirstChildSprite(c)) is string sprite)
                {
                    return sprite;
                }
            }
        }

        return null;
    }

    private IReadOnlyList<EditorPiece> ReadPalette()
    {
        string? file = DataRoot() is string root ? ResourcePath.FileOf(root, palette, ResourcePath.Extension) : null;
        if (file is null)
        {
            return [];
        }

        try
        {
            return LevelDocument.Parse(BoundedFile.ReadAllText(file)).Pieces;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The editor's palette {palette}{ResourcePath.Extension} cannot be read: {e.Message}; the palette stays empty.");
            return [];
        }
    }

    /// <summary>The root object of the template at <paramref name="path"/>, or null when it cannot be read.</summary>
    public JsonObject? Prefab(string path) => _prefabs?.Find(path);

    private string LevelName()
    {
        string name = _levelFile is not null ? Path.GetFileNameWithoutExtension(_levelFile) : LevelNameSetting() ?? "My level";
        return PlayerLevelStore.NameProblem(name) is null ? name : "My level";
    }

    private string? LevelNameSetting() =>
        _document.State.Root["components"] is JsonArray components
            ? components.OfType<JsonObject>().Where(c => c["type"]?.GetValue<string>() == nameof(LevelController))
                .Select(c => c[nameof(LevelController.levelName)] is JsonValue v && v.TryGetValue(out string? n) ? n : null).FirstOrDefault()
            : null;

    private string? DataRoot() => Runtime.Options.DataRoot;

    private ResourceStore Resources() => Runtime.Options.Resources ?? throw new InvalidOperationException("The editor runs in a runtime without resources.");

    private PlayerLevelStore? Store() =>
        Runtime.Options.UserDataDir is string dir ? new PlayerLevelStore(dir, Resources()) : null;

    private void DestroyGhost()
    {
        Scene.Destroy(_ghost);
        _ghost = null;
    }

    private void Show(string text)
    {
        if (status != null)
        {
            status.text = text;
        }
    }
}
