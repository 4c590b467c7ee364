namespace Inkshield.Engine.Resources;

/// <summary>
/// Builds arrays and lists of one item type. Made once per member type through a generic subclass,
/// so filling a collection at instantiation is a typed store, not a reflection call per item.
/// </summary>
internal abstract class CollectionBuilder
{
    public static CollectionBuilder For(Type itemType) =>
        (CollectionBuilder)Activator.CreateInstance(typeof(Typed<>).MakeGenericType(itemType))!;

    public abstract Array NewArray(int length);

    public abstract void Set(Array array, int index, object? item);

    /// <summary>A fresh copy of <paramref name="items"/> as an array, or as a list with <paramref name="asList"/>.</summary>
    public abstract object Copy(Array items, bool asList);

    private sealed class Typed<T> : CollectionBuilder
    {
        public override Array NewArray(int length) => new T[length];

        public override void Set(Array array, int index, object? item) => ((T[])array)[index] = (T)item!;

        public override object Copy(Array items, bool asList) =>
            asList ? new List<T>((T[])items) : ((T[])items).Clone();
    }
}
