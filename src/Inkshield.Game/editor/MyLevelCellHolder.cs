using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>A cell of "My levels": the <see cref="MyLevelCell"/> on the first child of the cell's content view.</summary>
public sealed class MyLevelCellHolder : CellViewsHolder
{
    public MyLevelCell? cell;

    public override void CollectViews()
    {
        base.CollectViews();
        cell = views.ChildCount > 0 ? views.Children[0].GameObject.GetComponent<MyLevelCell>() : null;
    }
}
