namespace Inkshield.Game;

/// <summary>One level of the level grid. It holds nothing: the item's index alone decides what its cell shows.</summary>
public sealed class MyGridItemModel
{
}
