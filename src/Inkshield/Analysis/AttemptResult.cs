namespace Inkshield.Analysis;

/// <summary>How one attempt ended, and when it was decided: seconds since the level's first frame, as <c>simulate</c> counts them.</summary>
public readonly record struct AttemptResult(AttemptOutcome Outcome, double? DecidedAt);
