using System.Numerics;
using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Game;

/// <summary>
/// The pointer's own path through one stroke, as a stroke file replays it: the press time, then
/// where the pointer was in every frame it was held, in world coordinates. Points the drawing tool
/// refused are kept, since a replay has to pass over them as the hand did to draw the same line.
/// </summary>
public sealed class PointerTrack
{
    // Enough for a long, slow stroke; a longer one grows the list once.
    private readonly List<Vector2> _points = new(512);
    private double _start;

    public int Count => _points.Count;

    /// <summary>Starts a new stroke pressed <paramref name="start"/> seconds after the scene's first frame.</summary>
    public void Begin(double start)
    {
        _points.Clear();
        _start = start;
    }

    public void Add(Vector2 world) => _points.Add(world);

    /// <summary>The stroke so far, in a stroke file's terms (its start to the millisecond).</summary>
    public Stroke ToStroke() => new(Math.Round(_start, 3), _points.ToArray());
}
