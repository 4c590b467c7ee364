using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Inkshield.Game.Editor;

namespace Inkshield.Analysis;

/// <summary>
/// One <c>inkshield editor-analysis</c> process and the answers it prints as they come. It runs
/// below the window's priority, and for at most its time limit; a process that ends without an
/// answer, with an exit code other than 0, or printing something else fails what it has not
/// answered, with the first line of its stderr or its exit code as the reason.
/// </summary>
internal sealed class AnalysisChild
{
    private readonly Process _process;
    private readonly bool _shippedOnly;
    private readonly TaskCompletionSource<LevelFigures> _figures = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<ShippedLikeness?> _likeness = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> _shipped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Timer _limit;
    private readonly Lock _gate = new();
    private bool _stopped;
    private string? _stoppedFor;

    private AnalysisChild(Process process, bool shippedOnly, TimeSpan limit)
    {
        _process = process;
        _shippedOnly = shippedOnly;
        GiveWayToTheWindow(process);
        _limit = new Timer(_ => Stop(string.Create(CultureInfo.InvariantCulture, $"it took longer than {limit.TotalSeconds:0.#} s")), null, limit, Timeout.InfiniteTimeSpan);
        Ended = Task.Run(ReadAsync);
    }

    public Task<LevelFigures> Figures => _figures.Task;

    public Task<ShippedLikeness?> Likeness => _likeness.Task;

    /// <summary>How many shipped levels were measured (or read), for a child started with --shipped.</summary>
    public Task<int> Shipped => _shipped.Task;

    /// <summary>Completes once the process has ended and every answer is in or has failed.</summary>
    public Task Ended { get; }

    /// <summary>Starts <paramref name="start"/>, a program that prints the answers of <see cref="AnalysisAnswers"/>.</summary>
    /// <exception cref="Win32Exception">The program cannot be started.</exception>
    public static AnalysisChild Start(ProcessStartInfo start, bool shippedOnly, TimeSpan limit)
    {
        var process = new Process { StartInfo = start };
        process.Start();
        return new AnalysisChild(process, shippedOnly, limit);
    }

    /// <summary>
    /// Kills the process. What it has not answered fails with <paramref name="why"/>, or is
    /// cancelled when no reason is given (a newer save has taken its place).
    /// </summary>
    public void Stop(string? why)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }

            (_stopped, _stoppedFor) = (true, why);
        }

        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It has ended already, or is being disposed after ending.
        }
    }

    // A frame of the window is worth more than a moment of the analysis: on a busy machine the
    // scheduler runs the window first.
    private static void GiveWayToTheWindow(Process process)
    {
        try
        {
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or PlatformNotSupportedException)
        {
        }
    }

    private async Task ReadAsync()
    {
        Task<string> errors = _process.StandardError.ReadToEndAsync();
        string? unreadable = null;
        try
        {
            while (await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is string line)
            {
                try
                {
                    AnalysisAnswers.Read(line, f => _figures.TrySetResult(f), l => _likeness.TrySetResult(l), n => _shipped.TrySetResult(n));
                }
                catch (FormatException e)
                {
                    unreadable ??= e.Message;
                }
            }

            await _process.WaitForExitAsync().ConfigureAwait(false);
            Fail(Why(_process.ExitCode, await errors.ConfigureAwait(false), unreadable));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Fail(e.Message);
        }
        finally
        {
            await _limit.DisposeAsync().ConfigureAwait(false);
            _process.Dispose();
        }
    }

    private string? Why(int exitCode, string errors, string? unreadable)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return _stoppedFor;
            }
        }

        if (exitCode != 0)
        {
            string? first = errors.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);
            return first ?? $"it ended with exit code {exitCode}";
        }

        return unreadable ?? "it ended without an answer";
    }

    // Null fails by cancelling; answers already in stay as they are.
    private void Fail(string? why)
    {
        Exception? failure = why is null ? null : new InvalidOperationException(why);
        if (_shippedOnly)
        {
            Settle(_shipped, failure);
            return;
        }

        Settle(_figures, failure);
        Settle(_likeness, failure);
    }

    private static void Settle<T>(TaskCompletionSource<T> answer, Exception? failure)
    {
        if (failure is null)
        {
            answer.TrySetCanceled();
        }
        else
        {
            answer.TrySetException(failure);
        }
    }
}
