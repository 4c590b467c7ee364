namespace Inkshield.Game.Editor;

/// <summary>A shipped level that plays nearly the same: <paramref name="Similarity"/> is the Jaccard index of their winning candidates.</summary>
/// <param name="Number">The shipped level's 1-based number in the level list.</param>
public sealed record ShippedLikeness(int Number, string Name, double Similarity);
