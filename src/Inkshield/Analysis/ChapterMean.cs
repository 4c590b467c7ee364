namespace Inkshield.Analysis;

/// <summary>The mean win share of a chapter's analysed levels (<see cref="Levels"/> of them).</summary>
public sealed record ChapterMean(Chapter Chapter, int Levels, double MeanWinShare);
