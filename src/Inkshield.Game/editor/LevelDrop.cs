using Inkshield.Engine.Core;
using Inkshield.Engine.Input;

namespace Inkshield.Game.Editor;

/// <summary>
/// Takes in the level files dropped onto the window (and the one <c>play --level-file</c> hands
/// over), one a frame, into "My levels". A level taken in is shown there; a refused file is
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
        if (drops.Pending == 0 || Runtime.Scene.Name == launchScene || !drops.TryTake(out string file))
        {
            return;
        }

        ImportResult result = Import(file);
        if (result.Name is not null)
        {
            Runtime.Log.Info($"{file}: added to My levels as \"{result.Name}\".");
        }
        else
        {
            Runtime.Log.Warning($"Not added to My levels: {result.Problem}");
        }

        bool busy = Runtime.Scene.Name == EditorSession.EditorScene || LevelTrial.Current(Runtime) is not null;
        if (!busy)
        {
            MyLevelsList.Open(Runtime, result.Name, result.Name is not null ? $"Added \"{result.Name}\"" : "Not added: " + result.Problem);
        }
        else if (Toast.Find(Runtime.Scene) is { } toast)
        {
            toast.Show(result.Name is not null ? "Added to My levels" : "Not added to My levels", result.Name is not null ? $"\"{result.Name}\" is there now" : result.Problem ?? "", 6f);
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
