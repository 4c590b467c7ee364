namespace Inkshield.Game.Editor;

/// <summary>
/// Measures a saved level as the analysis tool does: the game reaches it through its runtime's
/// services, where the program that hosts the game puts it at start-up. A runtime without one
/// (a headless test, a tool) saves without figures.
/// </summary>
public interface ILevelAnalysis
{
    /// <summary>
    /// The editor has opened and a save may follow: starts, off the main thread, what a first save
    /// would otherwise wait for. Called at every opening; work already done or under way stays.
    /// </summary>
    void Prepare();

    /// <summary>
    /// Starts measuring the level file <paramref name="levelFile"/>, with the solution file beside
    /// it when there is one, off the main thread; the answers come as the run's tasks complete.
    /// </summary>
    LevelAnalysisRun Analyze(string levelFile);
}
