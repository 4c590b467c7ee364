namespace Inkshield.Engine.Services;

/// <summary>
/// What a <see cref="Logger"/> line is, beside how serious it is, so that a listener tells a failure
/// of code from the program's own reports without reading the text.
/// </summary>
public enum LogCategory
{
    /// <summary>The program's own line: a status, or a problem it found and handled (a level's bad value, a missing file).</summary>
    Report,

    /// <summary>Code threw and was stopped there (a component callback, a posted action, an event handler); always an error.</summary>
    Exception,
}
