/*
 * Runs the editor headless to check its draft file: when it is written, when it is deleted, and
 * how a later start restores it. Each test opens one editor after another on the same user folder,
 * so what the first leaves on disk is what the second finds. Time passes only through RunFrames,
 * counted at sixty frames a second, while files are written on a worker, so a test calls
 * EditorWrites.Finish before it looks for a written file.
 */
using System.Text.Json.Nodes;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Input;
using Inkshield.Game;
using Inkshield.Game.Editor;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

/// <summary>The editor's autosaved draft: what a kill keeps, and how the next start offers it back.</summary>
public sealed class EditorDraftTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_killed_editor_keeps_every_edit_older_than_two_quiet_seconds_and_the_next_start_brings_them_back()
    {
        string kept;
        using (HeadlessHost first = OpenEditor())
        {
            LevelEditor editor = Editor(first);
            editor.Document.Place(Decor(), 1, 1, snap: true);
            // Half a second is shorter than the quiet time, so the second piece is placed while
            // the first is still waiting to be kept.
            first.RunFrames(30);
            editor.Document.Place(Decor(), 2, 2, snap: true);
            kept = editor.Document.Save();
            // The two frames beyond the quiet time give the editor room to notice that it has
            // passed. The third piece then gets only one second, so the draft must still equal the
            // text in kept.
            first.RunFrames((int)(LevelEditor.QuietSeconds * 60) + 2);
            editor.Document.Place(Decor(), 3, 3, snap: true);
            first.RunFrames(60);
        }

        using HeadlessHost second = OpenEditor();
        Assert.StartsWith("Your last edits were kept as a draft", Editor(second).status!.text);
        // Enter accepts the offered draft; the other test declines it with N.
        Tap(second, Key.Enter);

        Assert.Equal(kept, Editor(second).Document.Save());
        Assert.Contains("back", Editor(second).status!.text);
    }

    [Fact]
    public void Losing_the_focus_saves_the_draft_at_once_and_a_declined_or_saved_draft_is_gone()
    {
        string draft = Path.Combine(UserDir(), EditorDraft.FileName);
        using (HeadlessHost first = OpenEditor())
        {
            Editor(first).Document.Place(Decor(), 1, 1, snap: true);
            first.RunFrames(1);
            // One frame after an edit is too soon for a draft, so the file found below comes from
            // the lost focus.
            Assert.False(File.Exists(draft));
            first.Runtime.Focus.Report(false);
            first.RunFrames(1);
            EditorWrites.Finish(first.Runtime);
            Assert.True(File.Exists(draft));
        }

        using (HeadlessHost second = OpenEditor())
        {
            // Declining deletes the file left by the first editor. A new draft is then made by
            // waiting, to show that a save removes it too.
            Tap(second, Key.N);
            Assert.False(File.Exists(draft));
            Editor(second).Document.Place(Decor(), 1, 1, snap: true);
            second.RunFrames((int)(LevelEditor.QuietSeconds * 60) + 2);
            EditorWrites.Finish(second.Runtime);
            Assert.True(File.Exists(draft));
            Tap(second, Key.S, Key.LeftControl);
            EditorWrites.Finish(second.Runtime);
            second.RunFrames(1);
            Assert.False(File.Exists(draft), Editor(second).status!.text);
            // The editor was opened without a level file, so the save goes to the player's level
            // folder under the level's name.
            Assert.Equal(Editor(second).Document.Save(), File.ReadAllText(Path.Combine(UserDir(), PlayerLevelStore.FolderName, "My level.json")));
        }
    }

    /// <summary>
    /// Gives the same folder on each call, which is what lets a second editor see the first one's
    /// files. Creating a folder that exists does nothing.
    /// </summary>
    private string UserDir()
    {
        string user = _dir.File("user");
        Directory.CreateDirectory(user);
        return user;
    }

    /// <summary>
    /// The session is opened before the scene loads, and null stands for no level file. Two frames
    /// run before the test touches the editor.
    /// </summary>
    private HeadlessHost OpenEditor()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = s_dataRoot, UserDataDir = UserDir(), Registry = GameRegistry.Create() });
        EditorSession.Open(host.Runtime, null);
        host.Runtime.LoadSceneNow(EditorSession.EditorScene);
        host.RunFrames(2);
        return host;
    }

    private static LevelEditor Editor(HeadlessHost host) => host.Runtime.Scene.FindObjectOfType<LevelEditor>()!;

    private static EditorPiece Decor() => EditorPiece.FromJson(
        new JsonObject { ["name"] = "Rope", ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "Sprites/thread" }) },
        "decor");

    /// <summary>
    /// The held keys go down before the key itself, so its press is seen together with them. The
    /// last frame runs with all of them up, so that the next tap counts as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key, params Key[] held)
    {
        foreach (Key h in held)
        {
            host.Runtime.Keyboard.Set(h, true);
        }

        host.Runtime.Keyboard.Set(key, true);
        host.RunFrames(1);
        host.Runtime.Keyboard.Set(key, false);
        foreach (Key h in held)
        {
            host.Runtime.Keyboard.Set(h, false);
        }

        host.RunFrames(1);
    }
}
