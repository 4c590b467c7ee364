using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.Resources;

/// <summary>
/// Builds arrays and lists of one item type. Made once per member type through a generic subclass,
/// so filling a collection at instantiation is a typed store, not a reflection call per item.
/// </summary>
internal abstract class CollectionBuilder
{
    // Code for a value type's instantiation is made for that type alone, and a natively compiled
    // build cannot make any as it runs: each value type the format reads has its builder here, so
    // the compiler makes its code. The builders hold no state and are shared. Classes share one
    // compiled form, which the generic type below finds in either kind of build.
    private static readonly Dictionary<Type, CollectionBuilder> s_valueTypes = new()
    {
        [typeof(int)] = new Typed<int>(),
        [typeof(long)] = new Typed<long>(),
        [typeof(float)] = new Typed<float>(),
        [typeof(double)] = new Typed<double>(),
        [typeof(bool)] = new Typed<bool>(),
        [typeof(Vector2)] = new Typed<Vector2>(),
        [typeof(Vector3)] = new Typed<Vector3>(),
        [typeof(Color)] = new Typed<Color>(),
        [typeof(LayerMask)] = new Typed<LayerMask>(),
    };

    /// <summary>The builder of <paramref name="collectionType"/>, an array or list of <paramref name="itemType"/>.</summary>
    public static CollectionBuilder For(Type collectionType, Type itemType) =>
        s_valueTypes.TryGetValue(itemType, out CollectionBuilder? builder) ? builder
        : itemType.IsEnum ? new OfEnum(collectionType)
        : ForClass(itemType);

    public abstract Array NewArray(int length);

    public abstract void Set(Array array, int index, object? item);

    /// <summary>A fresh copy of <paramref name="items"/> as an array, or as a list with <paramref name="asList"/>.</summary>
    public abstract object Copy(Array items, bool asList);

    [UnconditionalSuppressMessage("AotAnalysis", "IL3050", Justification = "Only classes come here, whose instantiations share the one compiled form.")]
    private static CollectionBuilder ForClass(Type itemType) =>
        (CollectionBuilder)Activator.CreateInstance(typeof(Typed<>).MakeGenericType(itemType))!;

    /// <summary>
    /// Enums, which no table above can name: an array is made from the member's own array type, which
    /// the program has, and filled item by item; a list gathers its items first, then is made by its
    /// constructor. Reflection per item, which only loading pays.
    /// </summary>
    private sealed class OfEnum(Type collectionType) : CollectionBuilder
    {
        private const string ListOfMember = "The list type is the declared type of a component member, made by its own parameterless constructor.";

        private readonly bool _isList = !collectionType.IsArray;

        public override Array NewArray(int length) =>
            _isList ? new object[length] : Array.CreateInstanceFromArrayType(collectionType, length);

        public override void Set(Array array, int index, object? item) => array.SetValue(item, index);

        [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ListOfMember)]
        [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = ListOfMember)]
        public override object Copy(Array items, bool asList)
        {
            if (!_isList)
            {
                return items.Clone();
            }

            var list = (System.Collections.IList)Activator.CreateInstance(collectionType)!;
            foreach (object? item in items)
            {
                list.Add(item);
            }

            return list;
        }
    }

    private sealed class Typed<T> : CollectionBuilder
    {
        public override Array NewArray(int length) => new T[length];

        public override void Set(Array array, int index, object? item) => ((T[])array)[index] = (T)item!;

        public override object Copy(Array items, bool asList) =>
            asList ? new List<T>((T[])items) : ((T[])items).Clone();
    }
}
