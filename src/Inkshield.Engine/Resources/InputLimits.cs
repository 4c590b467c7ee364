namespace Inkshield.Engine.Resources;

/// <summary>
/// The largest inputs the game takes from a file, in one place: each keeps a hand-made or damaged
/// file from taking the process's memory, stack or time, and each refusal names its limit.
/// docs/levels.md lists them for level designers.
/// </summary>
public static class InputLimits
{
    /// <summary>Bytes of one data file: a template, a scene, a sprite, a stroke (a stroke of a million points fits).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Templates inside templates, counted from the file loaded.</summary>
    public const int MaxTemplateNesting = 64;

    /// <summary>Dynamic bodies a level may start with; each one costs every physics step.</summary>
    public const int MaxDynamicBodies = 1000;

    /// <summary>Largest distance from the stage's centre, in metres, of a point of a stroke file.</summary>
    public const float MaxStrokeCoordinate = 10_000f;

    /// <summary>Corners of the triangles of one frame of a sprite, every shape together.</summary>
    public const int MaxSpriteVertices = 65_536;
}
