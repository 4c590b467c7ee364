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

    /// <summary>The content's length along the scroll direction for <paramref name="itemCount"/> items.</summary>
    public float ContentLength(int itemCount)
    {
        int lines = LineCount(itemCount);
        return lines == 0 ? paddingStart + paddingEnd : paddingStart + (lines * LineStep) - (LineStep - CellLength) + paddingEnd;
    }

    public int LineCount(int itemCount) => itemCount <= 0 ? 0 : ((itemCount - 1) / CellsPerLine) + 1;

    /// <summary>Distance from the content's start edge to the start edge of the line holding <paramref name="itemIndex"/>.</summary>
    public float ItemStart(int itemIndex) => paddingStart + ((itemIndex / CellsPerLine) * LineStep);
}
