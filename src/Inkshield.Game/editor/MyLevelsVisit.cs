namespace Inkshield.Game.Editor;

/// <summary>
/// What "My levels" is to do when it next opens, kept by the runtime across the scene loads in
/// between: the level to scroll to and mark, a message to show, and the player level being
/// played, whose try the scene ends (keeping its stars) when the player comes back.
/// </summary>
public sealed class MyLevelsVisit
{
    public string? Shown { get; set; }

    public string? Message { get; set; }

    public string? PlayingName { get; private set; }

    public LevelTrial? Playing { get; private set; }

    public void BeginPlaying(string name, LevelTrial trial) => (PlayingName, Playing) = (name, trial);

    public void EndPlaying() => (PlayingName, Playing) = (null, null);
}
