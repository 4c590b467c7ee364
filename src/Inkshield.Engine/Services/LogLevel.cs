namespace Inkshield.Engine.Services;

/// <summary>How serious a <see cref="Logger"/> line is; written as <c>[info]</c>, <c>[warning]</c> or <c>[error]</c>.</summary>
public enum LogLevel
{
    Info,

    /// <summary>Something is wrong and the game carries on around it.</summary>
    Warning,
    Error,
}
