namespace Inkshield.Analysis;

/// <summary>A winning idea that the solution files of several levels name alike: a repeat to rework.</summary>
public sealed record SharedIdea(string Idea, IReadOnlyList<LevelReport> Levels);
