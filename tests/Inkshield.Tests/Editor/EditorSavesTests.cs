/*
 * Checks that saves and drafts leave the frame loop free, land on disk in the order they were
 * asked for, and are finished before the host closes. Each test holds the editor's worker at a
 * closed gate, asks for writes through the keyboard or a focus loss, checks that nothing is
 * written yet, then opens the gate and waits for the worker. HoldTheWorker must come before the
 * first write of a test, as it only holds back what is queued after it.
 */
using System.Text.Json.Nodes;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Input;
using Inkshield.Game.Editor;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

/// <summary>The editor's saves and drafts, written on its worker while the frames go on, held back by a gate.</summary>
public sealed class EditorSavesTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _dir = new();
    /// <summary>
    /// Starts closed, and once set it stays open for the rest of the test.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new();
    private readonly HeadlessHost _host;
    private readonly string _user;

    public EditorSavesTests()
    {
        _user = _dir.File("user");
        Directory.CreateDirectory(_user);
        _host = new HeadlessHost(new HeadlessHostOptions { DataRoot = s_dataRoot, UserDataDir = _user, Registry = GameRegistry.Create() });
        EditorSession.Open(_host.Runtime, null);
        _host.Runtime.LoadSceneNow(EditorSession.EditorScene);
        _host.RunFrames(2);
    }

    /// <summary>
    /// The gate opens first because closing the host waits for the worker, which may still be held
    /// at it. It is disposed only after the host, when the worker no longer needs it.
    /// </summary>
    public void Dispose()
    {
        _gate.Set();
        _host.Dispose();
        _gate.Dispose();
        _dir.Dispose();
    }

    private LevelEditor Editor => _host.Runtime.Scene.FindObjectOfType<LevelEditor>()!;

    private string Saved => Path.Combine(_user, PlayerLevelStore.FolderName, "My level.json");

    private string Draft => Path.Combine(_user, EditorDraft.FileName);

    [Fact]
    public void A_save_leaves_its_frame_before_the_write_and_the_frame_after_the_write_shows_it()
    {
        Editor.Document.Place(Decor(), 1, 1, snap: true);
        // Taken before the save is asked for, as the text the file must hold later.
        string text = Editor.Document.Save();
        HoldTheWorker();

        TapSave();
        _host.RunFrames(5);
        Assert.False(File.Exists(Saved));
        Assert.DoesNotContain("Saved", Editor.status!.text, StringComparison.Ordinal);

        _gate.Set();
        EditorWrites.Finish(_host.Runtime);
        Assert.Equal(text, File.ReadAllText(Saved));
        // The write alone does not change the status line: the editor reports it in a frame that
        // runs after the write has ended.
        _host.RunFrames(1);
        Assert.Equal("Saved \"My level\" as a draft: win it in test-play to finish it", Editor.status!.text);
    }

    [Fact]
    public void Saves_and_drafts_are_written_in_the_order_asked_and_a_save_drops_only_the_drafts_before_it()
    {
        HoldTheWorker();
        Editor.Document.Place(Decor(), 1, 1, snap: true);
        // Four writes are now queued behind the gate: a draft with one piece, a save with one, a
        // save with two, and a draft with three. The file must end with two pieces, and the last
        // draft must outlive the save asked for before it.
        LoseTheFocus();
        TapSave();
        Editor.Document.Place(Decor(), 2, 2, snap: true);
        string second = Editor.Document.Save();
        TapSave();
        Editor.Document.Place(Decor(), 3, 3, snap: true);
        string edited = Editor.Document.Save();
        LoseTheFocus();
        Assert.False(File.Exists(Saved));

        _gate.Set();
        EditorWrites.Finish(_host.Runtime);
        Assert.Equal(second, File.ReadAllText(Saved));
        // The draft is read back through EditorDraft and saved again, so that its level text can
        // be compared with the editor's.
        Assert.Equal(edited, new EditorDraft(_user).Read()!.Value.Document.Save());
        _host.RunFrames(1);
        Assert.StartsWith("Saved \"My level\"", Editor.status!.text, StringComparison.Ordinal);

        // Saved again as it stands: the draft is stale, and goes.
        TapSave();
        EditorWrites.Finish(_host.Runtime);
        Assert.Equal(edited, File.ReadAllText(Saved));
        Assert.False(File.Exists(Draft));
    }

    [Fact]
    public async Task Closing_the_window_during_a_save_waits_for_it_and_the_level_is_written()
    {
        Editor.Document.Place(Decor(), 1, 1, snap: true);
        string text = Editor.Document.Save();
        HoldTheWorker();
        TapSave();

        // Disposal blocks until the worker is done, so it runs on another thread and leaves this
        // one free to open the gate. The fixture's own Dispose calls the host's a second time
        // afterwards.
        Task closing = Task.Run(_host.Dispose);
        // Held by the gate, the close cannot end, however long it is given.
        await Assert.ThrowsAsync<TimeoutException>(() => closing.WaitAsync(TimeSpan.FromMilliseconds(200)));
        _gate.Set();
        // Awaiting the task also brings out any exception the disposal threw.
        await closing.WaitAsync(EditorWrites.Bound);
        Assert.Equal(text, File.ReadAllText(Saved));
    }

    private static EditorPiece Decor() => EditorPiece.FromJson(
        new JsonObject { ["name"] = "Rope", ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "Sprites/thread" }) },
        "decor");

    // The worker waits on the gate before any write asked for after this.
    private void HoldTheWorker() => EditorSaves.Of(_host.Runtime).Then(() => _gate.Wait(EditorWrites.Bound));

    /// <summary>
    /// The frame between the two reports lets the editor see the loss. The focus is then given
    /// back, so that the next call is a new loss.
    /// </summary>
    private void LoseTheFocus()
    {
        _host.Runtime.Focus.Report(false);
        _host.RunFrames(1);
        _host.Runtime.Focus.Report(true);
    }

    /// <summary>
    /// Control and S are down for one frame, which asks for the save, and up for the next. The
    /// write itself may still be waiting when this returns.
    /// </summary>
    private void TapSave()
    {
        _host.Runtime.Keyboard.Set(Key.LeftControl, true);
        _host.Runtime.Keyboard.Set(Key.S, true);
        _host.RunFrames(1);
        _host.Runtime.Keyboard.Set(Key.S, false);
        _host.Runtime.Keyboard.Set(Key.LeftControl, false);
        _host.RunFrames(1);
    }
}
