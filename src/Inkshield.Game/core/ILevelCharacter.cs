namespace Inkshield.Game;

/// <summary>
/// What the game controller asks of a level's character: release it when the stroke ends, read
/// whether it has reached its goal state, and put it in its win or lose pose.
/// </summary>
public interface ILevelCharacter
{
    /// <summary>The character has reached its goal state (inside its bubble, beside its partner).</summary>
    bool isDone { get; }

    /// <summary>Releases the character held while the line was drawn.</summary>
    void ActivePlayer();

    /// <summary>The win pose.</summary>
    void SetWin();

    /// <summary>The loss of a timed rule that ran out: the lose pose, and the burst where the character stands.</summary>
    void SetLose();
}
