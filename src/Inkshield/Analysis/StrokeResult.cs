namespace Inkshield.Analysis;

/// <summary>How one candidate played: at the analysis's seed, and at the next seed for the seed check.</summary>
public sealed record StrokeResult(Candidate Candidate, AttemptOutcome Outcome, AttemptOutcome OtherSeedOutcome)
{
    public bool SeedSensitive => Outcome != OtherSeedOutcome;
}
