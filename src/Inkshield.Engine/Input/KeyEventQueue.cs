namespace Inkshield.Engine.Input;

/// <summary>
/// Key presses and releases as the window delivered them, handed to the frames in order. A frame
/// takes events until one would change a key a second time; that one and every later event wait
/// for the next frame, so a tap shorter than a frame is a press on one frame and a release on the
/// next, and the order between keys (Alt before Enter) is kept.
/// </summary>
public sealed class KeyEventQueue
{
    private static readonly int s_count = Enum.GetValues<Key>().Length;

    private readonly List<(Key Key, bool Down)> _events = new();
    private readonly bool[] _changed = new bool[s_count];
    private readonly bool[] _down = new bool[s_count];

    public void Add(Key key, bool down)
    {
        if (key != Key.None)
        {
            _events.Add((key, down));
        }
    }

    /// <summary>Events received and not yet taken by a frame.</summary>
    public int Pending => _events.Count;

    /// <summary>Forgets every event and the state they built: a new window starts with every key up.</summary>
    public void Clear()
    {
        _events.Clear();
        Array.Clear(_down);
    }

    /// <summary>Writes the next frame's key states into <paramref name="keyboard"/>.</summary>
    public void Take(Keyboard keyboard)
    {
        Array.Clear(_changed);
        int taken = 0;
        for (; taken < _events.Count; taken++)
        {
            (Key key, bool down) = _events[taken];
            if (_down[(int)key] == down)
            {
                continue;
            }

            if (_changed[(int)key])
            {
                break;
            }

            _changed[(int)key] = true;
            _down[(int)key] = down;
            keyboard.Set(key, down);
        }

        _events.RemoveRange(0, taken);
    }
}
