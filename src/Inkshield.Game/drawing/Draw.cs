using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>
/// A doodle brush, self-contained: a press on this object's collider puts a brush from
/// <see cref="drawingTemplate"/> under the pointer, and while the pointer stays down the brush jumps
/// after it in steps of more than 0.2 units on either axis. Every position it takes is recorded,
/// across strokes. It draws no physical line and plays no level.
/// </summary>
/// <remarks>
/// The steps are measured from the last recorded position, also across strokes, and a position
/// already recorded is never taken again.
/// </remarks>
[Loadable]
public sealed class Draw : Component
{
    /// <summary>How far the pointer must get from the brush, on one axis, before the brush follows.</summary>
    public const float Step = 0.2f;

    /// <summary>The brush, one instance per press.</summary>
    public Template? drawingTemplate;

    /// <summary>Every position the brush took, in order, across all strokes (z is always 0).</summary>
    public List<Vector3> listDrawnPosition = new();

    private bool isdraw;

    /// <summary>The brush of the latest press; earlier ones stay where they were left.</summary>
    public GameObject? drawing;

    /// <summary>A hint hidden at the first press; may be absent.</summary>
    public GameObject? tutorial;

    private Vector3 lastPoint;

    private Camera? cam;

    /// <summary>A stroke is in progress.</summary>
    public bool IsDrawing => isdraw;

    /// <summary>One step of a stroke: follows the pointer when it got far enough from the brush.</summary>
    public void FreeDraw()
    {
        Vector3 world = WorldPoint();
        if (listDrawnPosition.Contains(world))
        {
            return;
        }

        if (MathF.Abs(world.X - lastPoint.X) > Step || MathF.Abs(world.Y - lastPoint.Y) > Step)
        {
            lastPoint = world;
            listDrawnPosition.Add(world);
            if (drawing != null)
            {
                drawing.Transform.Position = new Vector2(world.X, world.Y);
            }
        }
    }

    protected override void Update()
    {
        if (Runtime.Pointer.IsHeld && isdraw)
        {
            FreeDraw();
        }

        if (Runtime.Pointer.ReleasedThisFrame)
        {
            isdraw = false;
        }
    }

    protected override void OnPointerDownOverCollider()
    {
        if (tutorial != null)
        {
            tutorial.SetActive(false);
        }

        Vector3 world = WorldPoint();
        if (!listDrawnPosition.Contains(world))
        {
            listDrawnPosition.Add(world);
        }

        if (drawingTemplate != null)
        {
            drawing = drawingTemplate.Instantiate(Scene, new Vector2(world.X, world.Y), 0f);
        }

        isdraw = true;
    }

    // The pointer on the stage. The camera looks along +z from −10, so the point it sees 10 units
    // deep lies on the stage's own plane, z = 0.
    private Vector3 WorldPoint()
    {
        Vector2 screen = Runtime.Pointer.Position;
        cam ??= Camera.FindMain(Scene);
        Vector2 world = cam != null ? cam.ScreenToWorldPoint(screen) : screen;
        return new Vector3(world, 0f);
    }
}
