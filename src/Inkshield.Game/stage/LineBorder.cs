using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// A thin closed outline along its object's polygon collider, whose pattern scrolls like
/// <see cref="TextureScroll"/>'s. The polygon only gives the shape: it is switched off before the
/// first frame and takes no part in physics.
/// </summary>
[Loadable]
public sealed class LineBorder : Component
{
    public const float BorderWidth = 0.01f;

    /// <summary>The outline's depth, behind the stage (the camera looks along +z from −10).</summary>
    public const float BorderDepth = 10f;

    private PolygonCollider2D? pColider;

    public float ScrollX = 0.5f;

    public float ScrollY = 0.5f;

    /// <summary>The renderer whose pattern moves, usually the outline itself.</summary>
    public Renderer? rend;

    /// <summary>
    /// Gives <paramref name="cpType"/>'s object an outline renderer (this object's own line renderer
    /// when it has one) 0.01 wide; for a polygon collider, the renderer then runs round the polygon
    /// in world space at depth 10 and back to its first point.
    /// </summary>
    public void highlightAroundCollider(Component cpType)
    {
        LineRenderer line = GetComponent<LineRenderer>() ?? cpType.GameObject.AddComponent<LineRenderer>();
        line.startWidth = BorderWidth;
        line.endWidth = BorderWidth;
        if (cpType is not PolygonCollider2D polygon)
        {
            return;
        }

        // The points are world positions, so the outline stays put whatever its renderer's object does.
        line.useWorldSpace = true;
        Vector2[] points = (Vector2[])polygon.points.Clone();
        if (points.Length == 0)
        {
            line.positionCount = 0;
            return;
        }

        line.positionCount = points.Length + 1;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 world = polygon.Transform.TransformPoint(polygon.offset + points[i]);
            line.SetPosition(i, new Vector3(world, BorderDepth));
        }

        line.SetPosition(points.Length, line.GetPosition3(0));
    }

    protected override void Start()
    {
        TextureScroll.HasRenderer(this, rend);
        pColider = GetComponent<PolygonCollider2D>();
        if (pColider == null)
        {
            Runtime.Log.Error($"LineBorder on '{Name}' has no PolygonCollider2D on its object to outline; add one with the outline's points.");
            return;
        }

        pColider.Enabled = false;
        highlightAroundCollider(pColider);
    }

    protected override void Update()
    {
        if (rend != null)
        {
            rend.textureOffset = TextureScroll.OffsetAt(Runtime.Time.TimeSinceStart, ScrollX, ScrollY);
        }
    }
}
