namespace Inkshield.Analysis;

/// <summary>A chapter of the level list: its name and its first and last level, 1-based.</summary>
public sealed record Chapter(string Name, int FirstLevel, int LastLevel);
