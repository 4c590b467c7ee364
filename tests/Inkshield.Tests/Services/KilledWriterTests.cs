using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Inkshield.Tests.Services;

/// <summary>
/// A separate process writes the saved store, the activated remote values and an analytics log as
/// fast as it can and is killed at a random moment, again and again. Every file it leaves must be
/// a whole version: the store and the remote values load without being set aside as corrupt, the
/// saved counter never goes back, the level's stars saved beside it belong to one of its writes,
/// and every analytics line is a whole JSON object.
/// </summary>
/// <remarks>
/// Forty kills by default, to keep the suite quick; set INKSHIELD_KILL_ROUNDS for a longer run.
/// They are shared by two halves that run side by side, each with its own folder and kill times.
/// </remarks>
public abstract class KilledWriterTests : IDisposable
{
    // Generous: a writer is ready in well under a second; the bound only stops a hung round.
    private static readonly TimeSpan s_readyWait = TimeSpan.FromSeconds(60);

    private readonly TemporaryDirectory _dir = new();
    private readonly int _seed;

    private KilledWriterTests(int seed)
    {
        _seed = seed;
    }

    public void Dispose() => _dir.Dispose();

    public sealed class FirstHalf() : KilledWriterTests(seed: 7)
    {
    }

    public sealed class SecondHalf() : KilledWriterTests(seed: 8)
    {
    }

    [Fact]
    public async Task Files_written_by_a_killed_process_are_the_old_or_the_new_version()
    {
        int rounds = (int.TryParse(Environment.GetEnvironmentVariable("INKSHIELD_KILL_ROUNDS"), CultureInfo.InvariantCulture, out int n) ? n : 40) / 2;
        var random = new Random(_seed);
        int lastCounter = 0;
        for (int round = 0; round < rounds; round++)
        {
            var errors = new ConcurrentQueue<string>();
            using Process writer = StartWriter(errors);
            try
            {
                string? ready = await ReadReadyLine(writer);
                if (ready is null || !ready.StartsWith("ready ", StringComparison.Ordinal))
                {
                    Assert.Fail($"round {round}: the writer said '{ready}' and {string.Join(" | ", errors)}");
                }

                string[] saved = ready["ready ".Length..].Split(' ');
                int counter = int.Parse(saved[0], CultureInfo.InvariantCulture);
                int stars = int.Parse(saved[1], CultureInfo.InvariantCulture);
                Assert.True(counter >= lastCounter, $"round {round}: the saved counter went back from {lastCounter} to {counter}");

                // The stars follow the counter in their own write: a kill between the two leaves the last pair's.
                Assert.True(
                    stars == counter % 4 || stars == (counter + 3) % 4,
                    $"round {round}: the stars {stars} belong to no write of the counter {counter}");
                lastCounter = counter;

                await Task.Delay(random.Next(10, 150));
            }
            finally
            {
                // Disposing a process does not end it: a failed round would leave its writer running.
                Stop(writer);
            }

            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
            Assert.Empty(errors);
            AssertWholeLines(Path.Combine(_dir.Path, "analytics", "social.jsonl"), round);
        }

        // The writer made progress across the kills: the test killed it while it was writing.
        Assert.True(lastCounter > rounds / 4, $"only {lastCounter} writes landed over {rounds} rounds");
    }

    // The writer logs to stderr; it is drained as it comes, so a full pipe never stalls the writer.
    private Process StartWriter(ConcurrentQueue<string> errors)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            // The writer stops when this closes, should the test process die before its kill.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Inkshield.CrashWriter.dll"));
        start.ArgumentList.Add(_dir.Path);
        Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("[error]", StringComparison.Ordinal))
            {
                errors.Enqueue(line);
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<string?> ReadReadyLine(Process writer)
    {
        try
        {
            return await writer.StandardOutput.ReadLineAsync().WaitAsync(s_readyWait);
        }
        catch (TimeoutException)
        {
            return $"nothing for {s_readyWait.TotalSeconds} s";
        }
    }

    private static void Stop(Process writer)
    {
        writer.Kill(entireProcessTree: true);
        Assert.True(writer.WaitForExit(s_readyWait), $"the writer (pid {writer.Id}) outlived its kill");
    }

    private static void AssertWholeLines(string path, int round)
    {
        if (!File.Exists(path))
        {
            return;
        }

        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length == 0 || bytes[^1] == (byte)'\n', $"round {round}: the analytics log ends inside a line");
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
    }
}
