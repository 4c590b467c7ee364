using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>
/// The "My levels" scene's list: one row per level in <c>&lt;data dir&gt;/levels/</c>, in name
/// order, each with its picture, finished or draft, and its stars. Play runs the level as a
/// test-play does, in the real "Game" flow with the campaign's progress untouched, and Esc in the
/// level comes back here; Edit opens it in the editor; Share writes it as one file to pass on;
/// Delete asks first. Levels dropped onto the window arrive here, marked.
/// </summary>
[Loadable]
public sealed class MyLevelsList : GridAdapter<GridParams, MyLevelCellHolder>
{
    public const string SceneName = "MyLevels";

    /// <summary>Where shared files are written, in the data folder.</summary>
    public const string SharedFolder = "shared";

    public Text? status;

    /// <summary>Shown while there is no level to list.</summary>
    public GameObject? empty;

    /// <summary>The question before a level is deleted.</summary>
    public Panel? confirm;

    public Text? confirmText;

    private string? _deleting;
    private string? _marked;
    private ItemList<Row> _rows = null!;

    /// <summary>Opens "My levels" at the end of this frame, scrolled to <paramref name="shown"/> and saying <paramref name="message"/>.</summary>
    public static void Open(Runtime runtime, string? shown = null, string? message = null)
    {
        MyLevelsVisit visit = Visit(runtime);
        (visit.Shown, visit.Message) = (shown, message);
        runtime.LoadScene(SceneName);
    }

    public void Play(string name)
    {
        PlayerLevelStore? store = Store();
        if (store is null)
        {
            return;
        }

        string shown = name + ResourcePath.Extension;
        Template level;
        Stroke? solution;
        try
        {
            byte[] text = BoundedFile.ReadAllBytes(store.LevelPath(name));
            if (SharedLevelCheck.Problem(text, shown, Resources()) is string problem)
            {
                Say("Not played: " + problem);
                return;
            }

            level = Resources().ParseTemplate(text, shown);
            solution = store.IsFinished(name) ? store.Export(name).Solution : null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Say($"Not played: {shown}: {e.Message}");
            return;
        }

        Visit(Runtime).BeginPlaying(name, LevelTrial.Begin(Runtime, level, SceneName, solution));
    }

    public void Edit(string name)
    {
        if (Store() is { } store)
        {
            EditorSession.Open(Runtime, store.LevelPath(name), SceneName);
            Runtime.LoadScene(EditorSession.EditorScene);
        }
    }

    public void Share(string name)
    {
        if (Store() is not { } store || Runtime.Options.UserDataDir is not string dataDir)
        {
            return;
        }

        try
        {
            string folder = Path.Combine(dataDir, SharedFolder);
            string file = Path.Combine(folder, name + ResourcePath.Extension);
            string text = store.Export(name).Write();
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(file, text);
            Say($"\"{name}\" is shared as one file: {file}");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Say($"Not shared: {e.Message}");
        }
    }

    public void AskDelete(string name)
    {
        _deleting = name;
        if (confirmText != null)
        {
            confirmText.text = $"Delete \"{name}\"? It cannot be brought back.";
        }

        if (confirm != null)
        {
            confirm.Open();
        }
    }

    /// <summary>The confirmation's yes: the level asked about is deleted.</summary>
    public void ConfirmDelete()
    {
        string? name = _deleting;
        KeepLevel();
        if (name is null || Store() is not { } store)
        {
            return;
        }

        try
        {
            LevelThumbnails.Of(Runtime).Forget(store.LevelPath(name));
            store.Delete(name);
            PlayerLevelStars.Forget(Runtime.Store, name);
            Say($"\"{name}\" is deleted");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"\"{name}\" could not be deleted: {e.Message}");
        }

        ShowLevels();
    }

    /// <summary>The confirmation's no.</summary>
    public void KeepLevel()
    {
        _deleting = null;
        if (confirm != null)
        {
            confirm.Close();
        }
    }

    public void BackToMenu() => Runtime.LoadScene(GameController.MenuScene);

    protected override void Awake()
    {
        base.Awake();
        MyLevelsVisit visit = Visit(Runtime);
        if (visit.Playing is { } trial && visit.PlayingName is string played)
        {
            visit.EndPlaying();
            int stars = trial.End();
            PlayerLevelStars.Record(Runtime.Store, played, stars);
            visit.Shown ??= played;
        }

        _marked = visit.Shown;
        Say(visit.Message ?? "Drop a level file onto the window to add it here");
        (visit.Shown, visit.Message) = (null, null);
    }

    protected override void Start()
    {
        _rows = new ItemList<Row>(this, keepVelocityOnCountChange: false);
        base.Start();
        ShowLevels();
    }

    // Esc answers the question when one is asked, and otherwise goes back to the Menu.
    protected override void Update()
    {
        base.Update();
        if (Runtime.Keyboard.PressedThisFrame(Engine.Input.Key.Escape))
        {
            if (confirm != null && confirm.IsOpen)
            {
                KeepLevel();
            }
            else
            {
                BackToMenu();
            }
        }
    }

    protected override void UpdateCellViewsHolder(MyLevelCellHolder viewsHolder)
    {
        if (viewsHolder.cell is not { } cell)
        {
            return;
        }

        // A level's picture is drawn when its row first shows, not all at once on opening.
        Row row = _rows[viewsHolder.ItemIndex];
        if (!row.Pictured && Store() is { } store)
        {
            row.Picture = LevelThumbnails.Of(Runtime).PictureOf(store.LevelPath(row.Name));
            row.Pictured = true;
        }

        cell.Show(this, row.Name, row.Picture, row.Finished, row.Stars, row.Name == _marked);
    }

    // What each row shows, read once when the list is filled, so scrolling asks the disk nothing.
    private void ShowLevels()
    {
        PlayerLevelStore? store = Store();
        IReadOnlyList<string> names = store?.Names() ?? [];
        var rows = new List<Row>(names.Count);
        int marked = -1;
        foreach (string name in names)
        {
            marked = name == _marked ? rows.Count : marked;
            rows.Add(new Row(name, store!.IsFinished(name), PlayerLevelStars.Of(Runtime.Store, name)));
        }

        _rows.ResetItems(rows);
        if (empty != null)
        {
            empty.SetActive(rows.Count == 0);
        }

        if (marked >= 0)
        {
            ScrollTo(marked, 0f, 0.5f, 0.5f, overrideCurrentScrollingAnimation: true);
        }
    }

    private void Say(string text)
    {
        if (status != null)
        {
            status.text = text;
        }
    }

    private static MyLevelsVisit Visit(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new MyLevelsVisit());

    private ResourceStore Resources() => Runtime.Options.Resources ?? throw new InvalidOperationException("\"My levels\" runs in a runtime without resources.");

    private PlayerLevelStore? Store() =>
        Runtime.Options.UserDataDir is string dir ? new PlayerLevelStore(dir, Resources()) : null;

    private sealed class Row(string name, bool finished, int stars)
    {
        public string Name { get; } = name;

        public bool Finished { get; } = finished;

        public int Stars { get; } = stars;

        public string? Picture { get; set; }

        public bool Pictured { get; set; }
    }
}
