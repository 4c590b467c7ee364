namespace Inkshield.Engine.Input;

/// <summary>
/// The keys as the frame sees them: held, and pressed or released since the previous frame. The
/// host writes the state of every key before the frame with <see cref="Set"/>; headless runs leave
/// every key up unless a test sets one.
/// </summary>
public sealed class Keyboard
{
    private static readonly int s_count = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[s_count];
    private readonly bool[] _previous = new bool[s_count];

    public bool IsDown(Key key) => _down[(int)key];

    public bool PressedThisFrame(Key key) => _down[(int)key] && !_previous[(int)key];

    public bool ReleasedThisFrame(Key key) => !_down[(int)key] && _previous[(int)key];

    public void Set(Key key, bool down) => _down[(int)key] = down;

    /// <summary>Called at the end of a frame: what is held now is what the next frame compares with.</summary>
    internal void EndFrame() => Array.Copy(_down, _previous, _down.Length);
}
