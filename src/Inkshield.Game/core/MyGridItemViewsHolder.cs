using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>A cell of the level grid: the <see cref="ItemLevel"/> on the first child of the cell's content view.</summary>
public sealed class MyGridItemViewsHolder : CellViewsHolder
{
    public ItemLevel? itemLevel;

    public override void CollectViews()
    {
        base.CollectViews();
        itemLevel = views.ChildCount > 0 ? views.Children[0].GameObject.GetComponent<ItemLevel>() : null;
    }
}
