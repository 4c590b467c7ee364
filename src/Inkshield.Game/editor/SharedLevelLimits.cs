namespace Inkshield.Game.Editor;

/// <summary>
/// The limits a level made by a player keeps, whoever made it: the game's own levels are far inside
/// them, and a file beyond them is a mistake or an attack, not a level.
/// </summary>
public static class SharedLevelLimits
{
    /// <summary>Bytes of the level file; the largest shipped level is under a tenth of it.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Objects of the file, children included; each one is built and drawn every attempt.</summary>
    public const int MaxObjects = 400;

    /// <summary>
    /// Farthest an object may stand from the stage's centre, in metres along x and along y: twice
    /// the stage's half width and height, room for a rock that flies in from off screen.
    /// </summary>
    public const double ReachX = 9;

    /// <inheritdoc cref="ReachX"/>
    public const double ReachY = 16;
}
