using System.Collections.Concurrent;
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Platform;

/// <summary>A logger with no outputs whose lines, from whatever thread, are kept for the test to read.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, LogCategory Category, string Text)> _lines = new();

    public LogCapture()
    {
        Log = new Logger(logFilePath: null, console: null);
        Log.Written += (level, category, text) => _lines.Enqueue((level, category, text));
    }

    public Logger Log { get; }

    public IReadOnlyList<(LogLevel Level, LogCategory Category, string Text)> Lines => _lines.ToArray();

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public IReadOnlyList<string> Infos => Of(LogLevel.Info);

    /// <summary>The lines of code that threw, out of all the errors.</summary>
    public IReadOnlyList<string> Exceptions => _lines.Where(l => l.Category == LogCategory.Exception).Select(l => l.Text).ToArray();

    public string AllText => string.Join('\n', _lines.Select(l => l.Text));

    public void Dispose()
    {
        Log.Dispose();
    }

    private string[] Of(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
}
