namespace Inkshield.Game.Editor;

/// <summary>
/// Undo and redo over whole states of a level, without a limit: each edit pushes the state it
/// replaces, and a new edit after undoing drops the states undone.
/// </summary>
public sealed class EditHistory
{
    private readonly Stack<LevelState> _undo = new();
    private readonly Stack<LevelState> _redo = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public void Record(LevelState replaced)
    {
        _undo.Push(replaced);
        _redo.Clear();
    }

    /// <returns>The state to go back to, or null when nothing is left to undo.</returns>
    public LevelState? Undo(LevelState current) => Step(_undo, _redo, current);

    /// <returns>The state to go forward to, or null when nothing is left to redo.</returns>
    public LevelState? Redo(LevelState current) => Step(_redo, _undo, current);

    private static LevelState? Step(Stack<LevelState> from, Stack<LevelState> to, LevelState current)
    {
        if (!from.TryPop(out LevelState? state))
        {
            return null;
        }

        to.Push(current);
        return state;
    }
}
