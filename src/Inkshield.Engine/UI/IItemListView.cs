namespace Inkshield.Engine.UI;

/// <summary>What an <see cref="ItemList{T}"/> tells the view that shows it whenever its items change.</summary>
public interface IItemListView
{
    /// <summary>
    /// The list now holds <paramref name="count"/> items: the view takes that as its item count and
    /// fills its visible cells again.
    /// </summary>
    /// <param name="contentPanEndEdgeStationary">Keep the content's end edge where it is on screen
    /// (items added before the view grow it towards the start) instead of its start edge.</param>
    /// <param name="keepVelocity">A glide in progress carries on instead of stopping.</param>
    void ResetItems(int count, bool contentPanEndEdgeStationary, bool keepVelocity);
}
