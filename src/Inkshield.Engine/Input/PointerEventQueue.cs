using System.Numerics;

namespace Inkshield.Engine.Input;

/// <summary>
/// The primary pointer's events as the window delivered them, handed to the frames in order. A
/// frame takes events up to and including one change of the button, so a press and its release that
/// arrive together are seen on two frames, the press first; nothing the player did is lost, however
/// short, and the motion between two frames is kept point by point.
/// </summary>
/// <remarks>Positions are kept as the window gave them; <see cref="Take"/> maps them to the picture.</remarks>
public sealed class PointerEventQueue
{
    private readonly List<Event> _events = new();
    private Vector2[] _path = new Vector2[16];
    private int _pathLength;
    private Vector2 _position;
    private bool _down;

    /// <summary>The pointer moved to <paramref name="position"/>.</summary>
    public void Move(Vector2 position) => _events.Add(new Event(EventKind.Move, position, false, 0f));

    /// <summary>The primary button went down or up, where the pointer last moved to.</summary>
    public void Button(bool down)
    {
        Vector2 at = _events.Count > 0 ? _events[^1].Position : _position;
        _events.Add(new Event(EventKind.Button, at, down, 0f));
    }

    /// <summary>The wheel turned by <paramref name="notches"/>, positive away from the player.</summary>
    public void Wheel(float notches)
    {
        Vector2 at = _events.Count > 0 ? _events[^1].Position : _position;
        _events.Add(new Event(EventKind.Wheel, at, false, notches));
    }

    /// <summary>Events received and not yet taken by a frame.</summary>
    public int Pending => _events.Count;

    /// <summary>Forgets every event and the state they built: a new window starts with the button up.</summary>
    public void Clear()
    {
        _events.Clear();
        _pathLength = 0;
        _position = Vector2.Zero;
        _down = false;
    }

    /// <summary>
    /// The next frame's sample: the events up to the next change of the button, or all of them. A
    /// press starts the path at the press position; a release ends it at the release position. The
    /// sample's path is this queue's own memory, valid until the next call.
    /// </summary>
    /// <param name="toScreen">Maps a window position into the picture's screen pixels.</param>
    public PointerSample Take(Func<Vector2, Vector2> toScreen)
    {
        _pathLength = 0;
        float wheel = 0f;
        int taken = 0;
        while (taken < _events.Count)
        {
            Event e = _events[taken++];
            _position = e.Position;
            if (e.Kind == EventKind.Wheel)
            {
                wheel += e.Notches;
                continue;
            }

            if (e.Kind == EventKind.Button)
            {
                if (e.Down == _down)
                {
                    continue;
                }

                _down = e.Down;
                if (_down)
                {
                    _pathLength = 0;
                }

                AddToPath(toScreen(e.Position));
                break;
            }

            AddToPath(toScreen(e.Position));
        }

        _events.RemoveRange(0, taken);
        Vector2 screen = _pathLength > 0 ? _path[_pathLength - 1] : toScreen(_position);
        return new PointerSample(screen, _down, wheel, new ReadOnlyMemory<Vector2>(_path, 0, _pathLength));
    }

    private void AddToPath(Vector2 point)
    {
        if (_pathLength > 0 && _path[_pathLength - 1] == point)
        {
            return;
        }

        if (_pathLength == _path.Length)
        {
            Array.Resize(ref _path, _path.Length * 2);
        }

        _path[_pathLength++] = point;
    }

    private enum EventKind
    {
        Move,
        Button,
        Wheel,
    }

    private readonly record struct Event(EventKind Kind, Vector2 Position, bool Down, float Notches);
}
