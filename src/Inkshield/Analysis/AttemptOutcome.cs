namespace Inkshield.Analysis;

/// <summary>How one stroke played against a level ended.</summary>
public enum AttemptOutcome
{
    Win,
    Fail,

    /// <summary>Nothing decided the level within the time an attempt gets.</summary>
    Undecided,

    /// <summary>
    /// The stroke never became the line it was meant to be: a point of it lay over a forbidden area
    /// or the interface, or it was a tap, or it began while the opening cover still took the pointer.
    /// </summary>
    Refused,
}
