using Inkshield.Engine.Core;
using Inkshield.Engine.Input;

namespace Inkshield.Game.Editor;

/// <summary>
/// Takes in the level files dropped onto the window (and the one <c>play --level-file</c> hands
/// over) into "My levels". A level taken in is shown there; a refused file is
/// answered with the one message that names its problem, and nothing of it is kept. In the editor
/// or while a level is being tried, the answer comes as a card instead, so the work in hand is
/// not left.
/// </summary>
/// <remarks>It rides on the launch scene's kept object; drops wait until the launch has chosen its first scene.</remarks>
[Loadable]
public sealed class LevelDrop : Component
{
    /// <summary>The launch scene, during which drops wait.</summary>
    public string launchScene = "Loading";

    protected override void Update()
    {
        FileDrops drops = Runtime.FileDrops;
        if (drops.Pending == 0 || Runtime.Scene.Name == launchScene)
        {
            return;
        }

        // Files dropped together are answered together, each with its own line.
        var lines = new List<string>(drops.Pending);
        string? stored = null;
        int refused = 0;
        while (drops.TryTake(out string file))
        {
            ImportResult result = Import(file);
            if (result.Name is not null)
            {
                stored = result.Name;
                lines.Add($"Added \"{result.Name}\"");
                Runtime.Log.Info($"{file}: added to My levels as \"{result.Name}\".");
            }
            else
            {
                refused++;
                lines.Add("Not added: " + result.Problem);
                Runtime.Log.Warning($"Not added to My levels: {result.Problem}");
            }
        }

        string message = string.Join("\n", lines);
        bool busy = Runtime.Scene.Name == EditorSession.EditorScene || LevelTrial.Current(Runtime) is not null;
        if (!busy)
        {
            MyLevelsList.Open(Runtime, stored, message);
        }
        else if (Toast.Find(Runtime.Scene) is { } toast)
        {
            string title = refused == 0 ? "Added to My levels" : refused == lines.Count ? "Not added to My levels" : "Some files not added to My levels";
            toast.Show(title, lines.Count == 1 && stored is not null ? $"\"{stored}\" is there now" : message, 6f);
        }
    }

    private ImportResult Import(string file)
    {
        if (Runtime.Options.UserDataDir is not string dataDir || Runtime.Options.Resources is not { } resources)
        {
            return ImportResult.Refused($"{Path.GetFileName(file)}: this run has no data folder to keep levels in");
        }

        return new PlayerLevelStore(dataDir, resources).Import(file);
    }
}
