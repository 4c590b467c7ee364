using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// One cell object of a recycling grid and what the game keeps of it. The grid makes as many as
/// fit on screen and moves them from item to item while the player scrolls, so whatever a cell
/// shows must be written again each time it is given an item.
/// </summary>
public class CellViewsHolder
{
    /// <summary>The cell object, made from the grid's cell template; the grid places it.</summary>
    public GameObject root = null!;

    /// <summary>The cell's content view: the first child of <see cref="root"/> (the root itself when it has none).</summary>
    public Transform views = null!;

    /// <summary>The item the cell shows now.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>
    /// Finds the parts of the cell the game writes to; the grid calls it once, when it creates the
    /// cell. Overrides run this first, then take their own references from <see cref="views"/>.
    /// </summary>
    public virtual void CollectViews()
    {
        views = root.Transform.ChildCount > 0 ? root.Transform.Children[0] : root.Transform;
    }

    internal void Init(GameObject cell)
    {
        root = cell;
        CollectViews();
    }
}
