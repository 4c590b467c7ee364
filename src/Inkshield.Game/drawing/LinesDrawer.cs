using System.Numerics;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>
/// Turns the player's stroke into a <see cref="Line"/>: a press starts a line, every position the
/// pointer passes is offered to it unless it lies over a forbidden collider or the step from the last
/// point crosses a guarded one, and the release ends it. A stroke of fewer than two points is
/// thrown away; a longer one falls, starts the level's check and locks drawing for the attempt.
/// </summary>
/// <remarks>The tool's object must sit at the world origin, so the lines it creates start there.</remarks>
[Loadable]
public sealed class LinesDrawer : Component
{
    public const string CantDrawOverLayerName = "CantDrawOver";

    // A zero-direction cast only asks whether the disc overlaps something where it stands.
    private const float BlockingCastDistance = 1f;

    public Template? lineTemplate;

    /// <summary>Layers whose colliders the pointer may not draw over.</summary>
    public LayerMask cantDrawOverLayer;

    private int cantDrawOverLayerIndex;

    public Gradient lineColor = Gradient.Solid(Color.Black);

    public float linePointsMinDistance = 0.1f;

    /// <summary>Stroke width in world units; a third of it is the blocking test's radius.</summary>
    public float lineWidth = 0.3f;

    private Line? currentLine;

    private Camera? cam;

    /// <summary>Drawing is locked.</summary>
    public bool cantDraw;

    /// <summary>The current stroke has passed the blocking test at least once.</summary>
    public bool isDraw;

    /// <summary>The ink of this attempt: the length of the line being drawn, or of the one that fell.</summary>
    public float inkUsed;

    /// <summary>Layers that the straight step from the last point to the new one must not cross.</summary>
    public LayerMask LineLayer;

    /// <summary>
    /// Shown at the pointer's end of the line while the pointer is over a forbidden area, where the
    /// line stops; may be absent. A soft refusal sound marks each time the pointer gets there.
    /// </summary>
    public GameObject? blockedMark;

    private bool blocked;

    private readonly PointerTrack track = new();

    private double sceneStart;

    /// <summary>
    /// The pointer's path of the stroke that became this attempt's falling line, as a stroke file
    /// replays it (seconds since the scene's first frame); null until a stroke has become one.
    /// </summary>
    public Stroke? FallenStroke { get; private set; }

    /// <summary>The index of the layer named "CantDrawOver", or -1 where the layer table has none.</summary>
    public int CantDrawOverLayerIndex => cantDrawOverLayerIndex;

    public void BeginDraw()
    {
        cantDraw = false;
        isDraw = false;
        inkUsed = 0f;
        SetBlocked(false, Vector2.Zero);
        Scene.FindObjectOfType<LevelController>()?.HideTutorial();
        track.Begin(Runtime.Time.UnscaledTimeSinceStart - sceneStart);
        if (lineTemplate is null)
        {
            return;
        }

        // A line still current is simply dropped; its object stays in the scene as it is.
        GameObject obj = lineTemplate.Instantiate(Scene, Transform);
        currentLine = obj.GetComponent<Line>();
        if (currentLine == null)
        {
            return;
        }

        currentLine.UsePhysics(false);
        currentLine.SetLineColor(lineColor);
        currentLine.SetPointsMinDistance(linePointsMinDistance);
        currentLine.SetLineWidth(lineWidth);
    }

    /// <summary>
    /// One frame of a stroke: every position the pointer passed since the last frame, in order, is
    /// offered to the line, so a fast stroke keeps its shape and its ends.
    /// </summary>
    public void Draw()
    {
        // The tick paces itself on every frame of a stroke, blocked or not.
        SoundController? sound = SoundController.instances;
        if (sound != null)
        {
            sound.HapTicLoop();
        }

        IReadOnlyList<Vector2> path = Runtime.Pointer.Path;
        for (int i = 0; i < path.Count; i++)
        {
            Offer(cam != null ? cam.ScreenToWorldPoint(path[i]) : path[i]);
        }
    }

    private void Offer(Vector2 p)
    {
        Line line = currentLine!;
        PhysicsWorld physics = Scene.Physics;
        bool refused = physics.CircleCast(p, lineWidth / 3f, Vector2.Zero, BlockingCastDistance, cantDrawOverLayer);
        SetBlocked(refused, p);
        if (refused)
        {
            return;
        }

        isDraw = true;
        if (line.pointsCount < 3)
        {
            line.AddPoint(p);
            inkUsed = line.length;
            return;
        }

        // The test ends inside the last point's own disc, which is why the line's layer stays out of the mask.
        if (physics.Linecast(p, line.points[line.pointsCount - 1], LineLayer))
        {
            return;
        }

        line.AddPoint(p);
        inkUsed = line.length;
    }

    public void EndDraw()
    {
        cantDraw = true;
        SetBlocked(false, Vector2.Zero);
        if (currentLine == null)
        {
            return;
        }

        if (currentLine.pointsCount < 2)
        {
            // A tap: throw the line away and let the player try again.
            cantDraw = false;
            inkUsed = 0f;
            Scene.Destroy(currentLine.GameObject);
            return;
        }

        currentLine.UsePhysics(true);
        FallenStroke = track.Count >= 2 ? track.ToStroke() : null;
        GameController? controller = GameController.instances;
        if (controller != null)
        {
            controller.CheckMode();
        }

        currentLine = null;
    }

    /// <summary>
    /// Throws away the stroke in progress, if any, without locking drawing: a pause in the middle of
    /// a stroke would otherwise leave the line following the pointer after the release it never saw.
    /// </summary>
    public void CancelStroke()
    {
        if (currentLine != null)
        {
            Scene.Destroy(currentLine.GameObject);
        }

        currentLine = null;
        isDraw = false;
        inkUsed = 0f;
        SetBlocked(false, Vector2.Zero);
    }

    // The mark follows the pointer over the forbidden area; the sound comes once as it gets there.
    private void SetBlocked(bool now, Vector2 at)
    {
        if (now && !blocked && SoundController.instances is { } sound)
        {
            sound.PlayOneClickSound(SoundController.Refuse);
        }

        blocked = now;
        if (blockedMark == null)
        {
            return;
        }

        if (now)
        {
            blockedMark.Transform.Position = at;
        }

        blockedMark.SetActive(now);
    }

    protected override void Start()
    {
        sceneStart = Runtime.Time.UnscaledTimeSinceStart;
        cam = Camera.FindMain(Scene);
        cantDrawOverLayerIndex = Runtime.Layers.IndexOf(CantDrawOverLayerName);
    }

    protected override void Update()
    {
        Pointer pointer = Runtime.Pointer;
        bool open = !cantDraw && !Config.IsPointerOverUIObject();
        if (open && pointer.PressedThisFrame)
        {
            BeginDraw();
        }

        // Every frame the stroke is held counts, over the interface too, so that its replay moves
        // the pointer in step with the hand.
        if (!cantDraw && currentLine != null && pointer.IsHeld)
        {
            track.Add(cam != null ? cam.ScreenToWorldPoint(pointer.Position) : pointer.Position);
        }

        if (!open)
        {
            return;
        }

        if (currentLine != null)
        {
            Draw();
        }

        if (pointer.ReleasedThisFrame && isDraw)
        {
            EndDraw();
        }
    }
}
