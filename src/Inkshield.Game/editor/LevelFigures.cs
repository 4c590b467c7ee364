namespace Inkshield.Game.Editor;

/// <summary>What the analysis tells of one level, as <c>inkshield analyze --level-file</c> tells it.</summary>
/// <param name="Played">Candidate strokes played (not refused).</param>
/// <param name="Wins">Of those, the ones that won.</param>
/// <param name="WinShare">Wins over played: the level's difficulty, lower is harder; 0 when none was played.</param>
/// <param name="Robustness">Shifts of the maker's solution that still win, of <paramref name="Shifts"/>; null without a solution.</param>
/// <param name="Bypassed">A harmless stroke, far from everything, wins the level.</param>
public sealed record LevelFigures(int Played, int Wins, double WinShare, int? Robustness, int Shifts, bool Bypassed);
