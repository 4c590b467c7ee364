using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// Tells the player that a piece reacts to the line before the line is drawn: while the pointer is
/// near it and drawing is still open, its look trembles. Only the look turns, never the piece's
/// colliders, so the cue changes nothing of the play.
/// </summary>
[Loadable]
public sealed class LineCue : Component
{
    /// <summary>The piece's drawing, on a child object of its own, which the cue turns.</summary>
    public GameObject? look;

    /// <summary>How near, in world units, the pointer must come for the piece to tremble.</summary>
    public float radius = 1.4f;

    /// <summary>The tremble's swing either way, in degrees.</summary>
    public float degrees = 4f;

    /// <summary>Swings a second.</summary>
    public float frequency = 7f;

    private LinesDrawer? _drawer;
    private Camera? _camera;
    private float _seconds;

    protected override void Start()
    {
        _drawer = Scene.FindObjectOfType<LinesDrawer>();
        _camera = Camera.FindMain(Scene);
    }

    protected override void Update()
    {
        if (look == null)
        {
            return;
        }

        if (PointerNear())
        {
            _seconds += Runtime.Time.DeltaTime;
            look.Transform.LocalRotation = degrees * MathF.Sin(_seconds * frequency * 2f * MathF.PI);
        }
        else if (_seconds != 0f)
        {
            _seconds = 0f;
            look.Transform.LocalRotation = 0f;
        }
    }

    private bool PointerNear()
    {
        if (_drawer == null || _drawer.cantDraw || _camera == null)
        {
            return false;
        }

        System.Numerics.Vector2 pointer = _camera.ScreenToWorldPoint(Runtime.Pointer.Position);
        return System.Numerics.Vector2.DistanceSquared(pointer, Transform.Position) <= radius * radius;
    }
}
