namespace Inkshield.Analysis;

/// <summary>How many of the level's candidates of one recipe won it.</summary>
public sealed record FamilyWins(string Family, int Wins, int Of);
