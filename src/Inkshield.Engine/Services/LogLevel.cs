namespace Inkshield.Engine.Services;

/// <summary>How serious a <see cref="Logger"/> line is; written as <c>[info]</c> or <c>[error]</c>.</summary>
public enum LogLevel
{
    Info,
    Error,
}
