namespace Inkshield.Analysis;

/// <summary>A level as it stands when a stroke would begin: its landmarks, its rule set (null when it did not load) and its outline.</summary>
public sealed record LevelSurvey(LevelLandmarks Landmarks, string? Mode, IReadOnlyList<OutlineShape> Outline);
