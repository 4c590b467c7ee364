/*
 * Starts the writer processes, holds them at a gate until all are ready, releases them together
 * and waits for each to exit with 0. Only then does it read the two shared files, checking each
 * line's form and the total count. The writers talk to the test over redirected standard input and
 * output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Inkshield.Tests.Services;

/// <summary>
/// Sixteen processes append to one analytics file and one log at the same moment: every line of
/// both must come out whole, none lost, none spliced into another.
/// </summary>
public sealed class ConcurrentAppendTests : IDisposable
{
    private const int Writers = 16;
    private const int EventsEach = 200;

    private readonly TemporaryDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [LinuxFact]
    public void Lines_appended_by_many_processes_at_once_all_parse()
    {
        var writers = new List<Process>();
        try
        {
            for (int i = 0; i < Writers; i++)
            {
                writers.Add(StartWriter(i));
            }

            // Starting a process takes a varying time; without this wait the first writers could
            // finish before the last began, and little would overlap.
            foreach (Process writer in writers)
            {
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
            }

            foreach (Process writer in writers)
            {
                writer.StandardInput.WriteLine("go");
                writer.StandardInput.Flush();
            }

            foreach (Process writer in writers)
            {
                Assert.True(writer.WaitForExit(TimeSpan.FromSeconds(60)), "a writer did not finish");
                Assert.Equal(0, writer.ExitCode);
            }
        }
        finally
        {
            // Reached after a failed assertion too, when writers may still be running and
            // appending to the folder about to be deleted.
            foreach (Process writer in writers)
            {
                if (!writer.HasExited)
                {
                    writer.Kill();
                    writer.WaitForExit(5000);
                }

                writer.Dispose();
            }
        }

        var seen = new HashSet<(string, int)>();
        foreach (string line in File.ReadAllLines(Path.Combine(_dir.Path, "analytics", "social.jsonl")))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement parameters = doc.RootElement.GetProperty("params");
            // Add returns false for a pair already seen, so a repeated line fails here. The count
            // below, 16 × 200 = 3200, then shows that none is missing.
            Assert.True(seen.Add((parameters.GetProperty("Writer").GetString()!, parameters.GetProperty("N").GetInt32())), line);
        }

        Assert.Equal(Writers * EventsEach, seen.Count);

        // Must equal the padding the writer logs. The pattern is anchored at both ends, so a line
        // with part of another spliced in does not match.
        string padding = new('x', 300);
        string[] logLines = File.ReadAllLines(Path.Combine(_dir.Path, "appenders.log"));
        Assert.Equal(Writers * EventsEach, logLines.Length);
        Assert.All(logLines, line => Assert.Matches($"^\\[info\\] writer \\d+ line \\d+ {padding}$", line));
    }

    private Process StartWriter(int id)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The arguments are positional: mode, folder, lines to write, writer id.
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Inkshield.CrashWriter.dll"), "append", _dir.Path, EventsEach.ToString(CultureInfo.InvariantCulture), id.ToString(CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }
}
