using System.Text;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// One save of the editor's level: the texts taken on the main thread from the level as it stood,
/// and, once <see cref="Write"/> has run on the save worker, what came of it. A level opened from a
/// file goes back to that file with its solution beside it; a fresh one goes into the player's
/// levels. Either way it is checked first and nothing is written when it is refused.
/// </summary>
public sealed class LevelSave
{
    /// <summary>The level's name, as the messages and the player's levels name it.</summary>
    public required string Name { get; init; }

    public required string LevelText { get; init; }

    /// <summary>The solution file's text for a level won since its last edit; null saves it as a draft.</summary>
    public string? SolutionText { get; init; }

    /// <summary>The file the level was opened from; null for a fresh level, saved into <see cref="Store"/>.</summary>
    public string? LevelFile { get; init; }

    /// <summary>The player's levels; null when the runtime has no data folder.</summary>
    public PlayerLevelStore? Store { get; init; }

    public required ResourceStore Resources { get; init; }

    /// <summary>The draft that a save of this level makes stale, dropped once the level is written.</summary>
    public EditorDraft? Draft { get; init; }

    /// <summary>The editor's level that was saved, which may have changed since, and its revision when it was.</summary>
    public LevelDocument? Document { get; init; }

    public int Revision { get; init; }

    /// <summary>Null once written; the one problem when refused or failed; unset until <see cref="Write"/> has run.</summary>
    public string? Problem { get; private set; }

    /// <summary>The file the level was written to, once it was.</summary>
    public string? SavedTo { get; private set; }

    public bool Finished => SolutionText is not null;

    /// <summary>Checks and writes the level, then drops the draft it makes stale; runs on the save worker.</summary>
    public void Write()
    {
        try
        {
            if (LevelFile is not null)
            {
                Problem = SharedLevelCheck.Problem(Encoding.UTF8.GetBytes(LevelText), Name + ResourcePath.Extension, Resources);
                if (Problem is null)
                {
                    WriteBack(LevelFile);
                    SavedTo = LevelFile;
                }
            }
            else
            {
                Problem = Store is null ? "there is no data folder to save into" : Store.Save(Name, LevelText, SolutionText);
                SavedTo = Problem is null ? Store!.LevelPath(Name) : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (Problem, SavedTo) = (e.Message, null);
        }

        if (Problem is null)
        {
            Draft?.Delete();
        }
    }

    private void WriteBack(string file)
    {
        AtomicFile.WriteAllText(file, LevelText);
        string beside = PlayerSolution.PathBeside(file);
        if (SolutionText is not null)
        {
            AtomicFile.WriteAllText(beside, SolutionText);
        }
        else
        {
            File.Delete(beside);
        }
    }
}
