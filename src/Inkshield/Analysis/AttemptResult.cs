namespace Inkshield.Analysis;

/// <summary>
/// How one attempt ended, and when it was decided: seconds since the level's first frame, as
/// <c>simulate</c> counts them. <see cref="UsedChance"/>: the game drew from its random generator
/// before the end; an attempt that did not would end the same with any seed.
/// </summary>
public readonly record struct AttemptResult(AttemptOutcome Outcome, double? DecidedAt, bool UsedChance = true);
