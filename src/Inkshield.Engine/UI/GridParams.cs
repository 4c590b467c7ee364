using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.UI;

/// <summary>
/// The layout of a recycling grid, set in scene data beside its <see cref="GridAdapter{TParams, TCellVH}"/>:
/// which template each cell is made from, how big cells are and how far apart, and how scrolling feels.
/// Sizes are canvas pixels. Cells fill lines of <see cref="cellsPerLine"/> across the scroll direction,
/// centred in the viewport; lines follow each other from the viewport's start edge (the top of a
/// vertical grid, the left of a horizontal one).
/// </summary>
[Loadable]
public class GridParams : Component
{
    /// <summary>What a cell is made of; its first child is the cell's content view.</summary>
    public Template? cellTemplate;

    public Vector2 cellSize = new(200f, 200f);

    /// <summary>Gaps between cells: x between columns, y between rows.</summary>
    public Vector2 spacing = new(20f, 20f);

    public GridDirection direction = GridDirection.Vertical;

    /// <summary>Cells across the scroll direction: columns of a vertical grid, rows of a horizontal one.</summary>
    public int cellsPerLine = 3;

    /// <summary>What a section header is made of, when the grid's items are cut into sections.</summary>
    public Template? headerTemplate;

    /// <summary>The band a section header takes before the section's first line, along the scroll direction.</summary>
    public float headerLength = 160f;

    /// <summary>Space before the first line and after the last one, along the scroll direction.</summary>
    public float paddingStart = 20f;

    public float paddingEnd = 20f;

    /// <summary>Canvas pixels one notch of the mouse wheel scrolls.</summary>
    public float wheelStep = 160f;

    /// <summary>
    /// The share of its speed a released drag keeps after one second of gliding (0 stops at once).
    /// The glide always ends at the content's edges.
    /// </summary>
    public float decelerationRate = 0.135f;

    public bool IsVertical => direction == GridDirection.Vertical;

    /// <summary>Cells across, at least one whatever the data says.</summary>
    public int CellsPerLine => Math.Max(1, cellsPerLine);

    /// <summary>A cell's length and its gap along the scroll direction.</summary>
    public float CellLength => IsVertical ? cellSize.Y : cellSize.X;

    public float LineStep => CellLength + (IsVertical ? spacing.Y : spacing.X);
}
