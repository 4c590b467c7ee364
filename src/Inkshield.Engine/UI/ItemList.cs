namespace Inkshield.Engine.UI;

/// <summary>
/// The items behind a recycling view, and the one way to change them so the view hears of it:
/// every edit ends with the change notification. Code that edits <see cref="List"/> directly calls
/// <see cref="NotifyListChangedExternally"/> itself.
/// </summary>
public sealed class ItemList<T>
{
    private readonly IItemListView _view;
    private readonly bool _keepVelocityOnCountChange;

    /// <param name="keepVelocityOnCountChange">A glide in progress carries on when items come or go.</param>
    public ItemList(IItemListView view, bool keepVelocityOnCountChange)
    {
        ArgumentNullException.ThrowIfNull(view);
        _view = view;
        _keepVelocityOnCountChange = keepVelocityOnCountChange;
    }

    public List<T> List { get; } = new();

    public int Count => List.Count;

    public T this[int index] => List[index];

    public void InsertItemsAtEnd(IEnumerable<T> items, bool contentPanEndEdgeStationary = false)
    {
        List.AddRange(items);
        NotifyListChangedExternally(contentPanEndEdgeStationary);
    }

    public void InsertItems(int index, IEnumerable<T> items, bool contentPanEndEdgeStationary = false)
    {
        List.InsertRange(index, items);
        NotifyListChangedExternally(contentPanEndEdgeStationary);
    }

    public void RemoveItems(int index, int count, bool contentPanEndEdgeStationary = false)
    {
        List.RemoveRange(index, count);
        NotifyListChangedExternally(contentPanEndEdgeStationary);
    }

    /// <summary>Replaces every item.</summary>
    public void ResetItems(IEnumerable<T> items, bool contentPanEndEdgeStationary = false)
    {
        List.Clear();
        List.AddRange(items);
        NotifyListChangedExternally(contentPanEndEdgeStationary);
    }

    /// <summary>Tells the view the list changed: it takes the list's length as its item count and refreshes its cells.</summary>
    public void NotifyListChangedExternally(bool contentPanEndEdgeStationary = false) =>
        _view.ResetItems(List.Count, contentPanEndEdgeStationary, _keepVelocityOnCountChange);
}
