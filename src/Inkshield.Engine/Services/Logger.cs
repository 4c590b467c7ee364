using System.Text;

namespace Inkshield.Engine.Services;

/// <summary>
/// Writes <c>[info] text</c>, <c>[warning] text</c> and <c>[error] text</c> lines to the console and to a log file, and
/// tells listeners about each line, with its level and its <see cref="LogCategory"/>.
/// </summary>
/// <remarks>
/// Safe to call from any thread: ad network callbacks log from their worker threads. The file is
/// buffered and reaches the disk on <see cref="Flush"/>, on <see cref="Dispose"/> and after every
/// error line, so the line that explains a crash is not lost in the buffer. Logging never throws
/// because of the file: if it cannot be opened or written, the logger says so once on the console
/// and carries on without it. Lines logged after <see cref="Dispose"/> still reach the console, since
/// worker threads may report late during shutdown.
/// <para>
/// A line logged again and again in a row (a diagnostic written every physics step, say) is written
/// once; when another line comes, or at <see cref="Flush"/>, one more line says how many times it
/// came again. Listeners hear the first line and that count, not every copy.
/// </para>
/// </remarks>
public sealed class Logger : IDisposable
{
    private const string InfoPrefix = "[info] ";
    private const string WarningPrefix = "[warning] ";
    private const string ErrorPrefix = "[error] ";
    private const string SummaryStart = "(the line above came ";

    // UTF-8 needs at most three bytes a char: a chunk of this many fits the writer's stack buffer.
    private const int FileChunkChars = 256;

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly TextWriter? _console;
    private readonly LogLevel _consoleLevel;
    private readonly string? _logFilePath;
    // Lines gather in memory and reach the file whole, several at a time, in one append each, so the
    // lines of other processes writing the same log never splice into them.
    private const int PendingBytesLimit = 16 * 1024;

    // Made with the file, with room for the limit and one long line beyond it, so steady logging
    // never grows it.
    private MemoryStream? _pending;
    private AppendOnlyFile? _appendFile;
    private StreamWriter? _file;
    private string? _lastText;
    private LogLevel _lastLevel;
    private LogCategory _lastCategory;
    private int _repeats;

    /// <param name="logFilePath">File to append to, its directory created if missing; null for none.</param>
    /// <param name="console">Usually <see cref="Console.Error"/>; null for no console output.</param>
    /// <param name="consoleLevel">The least serious lines the console shows; the file and the
    /// listeners get every line.</param>
    public Logger(string? logFilePath, TextWriter? console, LogLevel consoleLevel = LogLevel.Info)
    {
        _console = console;
        _consoleLevel = consoleLevel;
        if (!string.IsNullOrEmpty(logFilePath))
        {
            _logFilePath = logFilePath;
            _file = OpenLogFile(logFilePath);
        }
    }

    /// <summary>
    /// Raised on the logging thread after the line is written, with the text as given (no prefix).
    /// </summary>
    public event Action<LogLevel, LogCategory, string>? Written;

    public void Info(string text)
    {
        Write(LogLevel.Info, LogCategory.Report, text);
    }

    public void Warning(string text)
    {
        Write(LogLevel.Warning, LogCategory.Report, text);
    }

    public void Error(string text)
    {
        Write(LogLevel.Error, LogCategory.Report, text);
    }

    /// <summary>One error line, "Exception in <paramref name="where"/>: " and the exception, of the <see cref="LogCategory.Exception"/> category.</summary>
    public void Exception(string where, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Write(LogLevel.Error, LogCategory.Exception, $"Exception in {where}: {e}");
    }

    public void Flush()
    {
        int summary;
        LogLevel summaryLevel;
        lock (_gate)
        {
            summary = EndRepeats(out summaryLevel);
            FlushFile();
            _console?.Flush();
        }

        Announce(summaryLevel, summary);
    }

    public void Dispose()
    {
        int summary;
        LogLevel summaryLevel;
        lock (_gate)
        {
            summary = EndRepeats(out summaryLevel);
            FlushFile();
            CloseFile();
            _console?.Flush();
        }

        Announce(summaryLevel, summary);
    }

    private void Write(LogLevel level, LogCategory category, string text)
    {
        int summary;
        LogLevel summaryLevel;
        lock (_gate)
        {
            if (_lastText is not null && level == _lastLevel && category == _lastCategory && string.Equals(text, _lastText, StringComparison.Ordinal))
            {
                _repeats++;
                return;
            }

            summary = EndRepeats(out summaryLevel);
            WriteLine(level, text);
            _lastText = text;
            _lastLevel = level;
            _lastCategory = category;
        }

        Announce(summaryLevel, summary);
        Written?.Invoke(level, category, text);
    }

    // Writes how often the last line came again, if it did, and forgets it, so the next copy of
    // it is written in full after the count. Returns that count (0: none).
    private int EndRepeats(out LogLevel level)
    {
        level = _lastLevel;
        int repeats = _repeats;
        _lastText = null;
        _repeats = 0;
        if (repeats > 0)
        {
            WriteSummary(level, repeats);
        }

        return repeats;
    }

    private static string SummaryText(int repeats) => $"{SummaryStart}{repeats}{SummaryEnd(repeats)}";

    private static string SummaryEnd(int repeats) => repeats == 1 ? " more time)" : " more times)";

    // A diagnostic written every physics step ends its run of copies in steady play, so the count
    // is written in pieces from a stack buffer: no string is made unless a listener wants one.
    private void WriteSummary(LogLevel level, int repeats)
    {
        string prefix = Prefix(level);
        Span<char> digits = stackalloc char[11];
        repeats.TryFormat(digits, out int length, provider: System.Globalization.CultureInfo.InvariantCulture);
        ReadOnlySpan<char> count = digits[..length];
        WriteSummaryTo(ConsoleFor(level), prefix, count, repeats);
        if (_file is not null)
        {
            try
            {
                WriteSummaryTo(_file, prefix, count, repeats);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                AbandonFile(ex);
            }
        }

        if (level == LogLevel.Error)
        {
            FlushFile();
            _console?.Flush();
        }
    }

    private static void WriteSummaryTo(TextWriter? writer, string prefix, ReadOnlySpan<char> count, int repeats)
    {
        if (writer is null)
        {
            return;
        }

        writer.Write(prefix);
        writer.Write(SummaryStart);
        writer.Write(count);
        writer.WriteLine(SummaryEnd(repeats));
    }

    private void WriteLine(LogLevel level, string text)
    {
        string prefix = Prefix(level);

        // Prefix and text are written separately so a line costs no string of its own.
        TextWriter? console = ConsoleFor(level);
        console?.Write(prefix);
        console?.WriteLine(text);
        WriteToFile(prefix, text);
        if (level == LogLevel.Error)
        {
            FlushFile();
            _console?.Flush();
        }
    }

    private TextWriter? ConsoleFor(LogLevel level) => level >= _consoleLevel ? _console : null;

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => ErrorPrefix,
        LogLevel.Warning => WarningPrefix,
        _ => InfoPrefix,
    };

    // The count is the logger's own line, whatever the line it counts.
    private void Announce(LogLevel level, int repeats)
    {
        if (repeats > 0 && Written is { } written)
        {
            written(level, LogCategory.Report, SummaryText(repeats));
        }
    }

    private StreamWriter? OpenLogFile(string path)
    {
        try
        {
            string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            _appendFile = AppendOnlyFile.Open(path);
            _pending = new MemoryStream(2 * PendingBytesLimit);

            // The writer encodes into chunks small enough for the stack; the bytes wait in memory
            // until whole lines go to the file.
            return new StreamWriter(_pending, s_utf8NoBom, FileChunkChars, leaveOpen: true) { AutoFlush = false };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteConsoleError($"cannot open the log file {path}: {ex.Message}; logging to the console only");
            return null;
        }
    }

    private void WriteToFile(string prefix, string text)
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            _file.Write(prefix);
            _file.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            AbandonFile(ex);
            return;
        }

        if (_pending!.Length >= PendingBytesLimit)
        {
            FlushFile();
        }
    }

    private void FlushFile()
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            _file.Flush();
            if (_pending!.Length > 0)
            {
                _appendFile!.Append(_pending.GetBuffer().AsSpan(0, (int)_pending.Length));
                _pending.SetLength(0);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            AbandonFile(ex);
        }
    }

    // A full disk must not turn every later log call into an exception; one console line says why
    // the file stops growing.
    private void AbandonFile(Exception ex)
    {
        CloseFile();
        WriteConsoleError($"cannot write the log file {_logFilePath}: {ex.Message}; logging to the console only");
    }

    private void CloseFile()
    {
        StreamWriter? file = _file;
        _file = null;
        _pending?.SetLength(0);
        if (file is null)
        {
            return;
        }

        file.Dispose();
        try
        {
            _appendFile?.Dispose();
        }
        catch (IOException)
        {
            // Every line was appended already or reported lost; closing has nothing left to say.
        }

        _appendFile = null;
    }

    private void WriteConsoleError(string text)
    {
        _console?.Write(ErrorPrefix);
        _console?.WriteLine(text);
        _console?.Flush();
    }
}
