using Inkshield.Engine;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// The level list as the game ships it: the one the "Loading" scene's controller holds, each level
/// with its solution from <c>data/Levels/Solutions</c>. Read from the running launch scene, so levels
/// added to the list are measured without touching the bench.
/// </summary>
internal static class ShippedLevels
{
    /// <summary>
    /// Boots the launch (see <see cref="LaunchBoot"/>) and returns the levels it lists, or null with a note.
    /// </summary>
    public static IReadOnlyList<ShippedLevel>? Boot(Runtime runtime, string dataRoot, out string? note)
    {
        try
        {
            LaunchBoot.Run(runtime);
        }
        catch (InvalidOperationException e)
        {
            note = $"shipped levels: {e.Message}";
            return null;
        }

        // The rate prompt opens on a win screen after the 3rd, 8th, 15th and 30th level start and takes
        // every press until it is answered: a bench that starts levels a hundred times would measure
        // some rounds of a prompt instead of play. It is played as by a player who has answered it.
        runtime.Store.SetInt(GameController.RateUsKey, 1);

        // The controller registers itself in its first frame.
        string[] names = LoadingController.instances?.levels ?? [];
        var levels = new List<ShippedLevel>(names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            try
            {
                SolutionFile solutions = SolutionFile.Load(SolutionFile.PathOf(dataRoot, names[i]), SolutionFile.ShownPathOf(names[i]));
                levels.Add(new ShippedLevel(i, names[i], solutions.Solution));
            }
            catch (FormatException e)
            {
                note = $"shipped levels: {e.Message}";
                return null;
            }
        }

        note = levels.Count == 0 ? "shipped levels: the launch scene lists no levels" : null;
        return levels.Count == 0 ? null : levels;
    }
}
