using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// A tutorial overlay that shows where to draw: a fingertip traces the example stroke, the trail
/// growing behind it, holds at the end, and starts again. The level's <see cref="LevelController"/>
/// hides the overlay at the player's first press.
/// </summary>
[Loadable]
public sealed class TutorialStroke : Component
{
    /// <summary>The example stroke, in the overlay's local space.</summary>
    public Vector2[] points = [];

    /// <summary>The trail drawn behind the fingertip, with its points in the overlay's local space.</summary>
    public LineRenderer? trail;

    /// <summary>The fingertip; it follows the head of the trail.</summary>
    public GameObject? finger;

    /// <summary>Seconds the fingertip takes from the first point to the last.</summary>
    public float drawSeconds = 1.2f;

    /// <summary>Seconds the whole stroke stays shown before the next pass.</summary>
    public float holdSeconds = 0.6f;

    private float _elapsed;
    private float _length;

    protected override void Start()
    {
        _length = StrokePath.Length(points);
        Trace();
    }

    protected override void Update()
    {
        float period = drawSeconds + holdSeconds;
        _elapsed += Runtime.Time.DeltaTime;
        if (period > 0f && _elapsed >= period)
        {
            _elapsed %= period;
        }

        Trace();
    }

    // Shows the stroke up to how far the fingertip has come in this pass.
    private void Trace()
    {
        if (points.Length == 0)
        {
            return;
        }

        float reached = drawSeconds > 0f ? Math.Clamp(_elapsed / drawSeconds, 0f, 1f) * _length : _length;
        Vector2 head = StrokePath.PointAt(points, reached, out int passed);
        int count = passed + 1;

        if (trail != null)
        {
            trail.positionCount = count;
            for (int i = 0; i < count - 1; i++)
            {
                trail.SetPosition(i, points[i]);
            }

            trail.SetPosition(count - 1, head);
        }

        if (finger != null)
        {
            finger.Transform.LocalPosition = head;
        }
    }
}
