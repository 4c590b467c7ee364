using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>
/// The bought hint: the level's solution stroke as a dotted ghost path that a fingertip traces, as
/// the tutorial traces its example, dots appearing behind it, and starts again after a hold. It
/// stays through the stroke so the player can follow it.
/// </summary>
[Loadable]
public sealed class HintGhost : Component
{
    /// <summary>One dot of the path; placed every <see cref="dotSpacing"/> along it.</summary>
    public Template? dot;

    /// <summary>The fingertip; it follows the head of the path.</summary>
    public GameObject? finger;

    /// <summary>World units between two dots.</summary>
    public float dotSpacing = 0.35f;

    /// <summary>Seconds the fingertip takes from the first point to the last.</summary>
    public float drawSeconds = 1.6f;

    /// <summary>Seconds the whole path stays shown before the next pass.</summary>
    public float holdSeconds = 0.8f;

    private readonly List<GameObject> _dots = new();
    private Vector2[] _points = [];
    private float _length;
    private float _elapsed;

    /// <summary>The stroke being traced, in the ghost's local space.</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>Where the fingertip is now, in the ghost's local space.</summary>
    public Vector2 Head { get; private set; }

    /// <summary>Lays the dots along <paramref name="points"/> and starts tracing them from the first.</summary>
    public void Trace(ReadOnlySpan<Vector2> points)
    {
        foreach (GameObject old in _dots)
        {
            Scene.Destroy(old);
        }

        _dots.Clear();
        _points = points.ToArray();
        _length = StrokePath.Length(_points);
        _elapsed = 0f;
        if (_points.Length == 0)
        {
            return;
        }

        float spacing = Math.Max(dotSpacing, 0.05f);
        for (float d = 0f; d <= _length + 1e-4f && dot != null; d += spacing)
        {
            _dots.Add(dot.Instantiate(Scene, StrokePath.PointAt(_points, d, out _), 0f, Transform));
        }

        Show();
    }

    protected override void Update()
    {
        if (_points.Length == 0)
        {
            return;
        }

        float period = drawSeconds + holdSeconds;
        _elapsed += Runtime.Time.DeltaTime;
        if (period > 0f && _elapsed >= period)
        {
            _elapsed %= period;
        }

        Show();
    }

    // The dots up to the fingertip are shown; the rest wait for it.
    private void Show()
    {
        float reached = drawSeconds > 0f ? Math.Clamp(_elapsed / drawSeconds, 0f, 1f) * _length : _length;
        Head = StrokePath.PointAt(_points, reached, out _);
        float spacing = Math.Max(dotSpacing, 0.05f);
        for (int i = 0; i < _dots.Count; i++)
        {
            bool shown = i * spacing <= reached + 1e-4f;
            if (_dots[i].ActiveSelf != shown)
            {
                _dots[i].SetActive(shown);
            }
        }

        if (finger != null)
        {
            finger.Transform.LocalPosition = Head;
        }
    }
}
