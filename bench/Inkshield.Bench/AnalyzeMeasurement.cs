using System.Diagnostics;
using System.Globalization;
using Inkshield.Analysis;

namespace Inkshield.Bench;

/// <summary>
/// How fast <c>analyze</c> plays candidate strokes: the whole shipped list with one runtime per core,
/// one level alone (what a level editor waits for), and, in the same run, a sample of the same
/// candidates played the old way, one <c>simulate</c> process per stroke with as many processes at
/// once as the analysis has runtimes.
/// </summary>
internal static class AnalyzeMeasurement
{
    public static readonly Goal SpeedGoal = new(">= 1000", v => v >= 1000);
    public static readonly Goal OneLevelGoal = new("<= 0.5", v => v <= 0.5);

    public static AnalyzeResult? Run(string game, bool quick, out string? note)
    {
        string? data = DataFolder.Find();
        if (data is null)
        {
            note = "analyze: the data folder was not found";
            return null;
        }

        int jobs = Environment.ProcessorCount;
        int? strokes = quick ? 12 : null;

        // A first pass warms the code paths up, as an editor that keeps the tool loaded would be.
        new AnalysisRunner(new AnalysisOptions { Level = 1, Strokes = 12, Jobs = jobs }, data).Run();

        var all = new AnalysisRunner(new AnalysisOptions { Strokes = strokes, Jobs = jobs }, data);
        IReadOnlyList<LevelReport> levels = all.Run();
        var one = new AnalysisRunner(new AnalysisOptions { Level = 1, Strokes = strokes, Jobs = jobs }, data);
        one.Run();

        (double processRate, int processStrokes, string? failure) = PerProcess(game, levels, quick ? jobs : jobs * 4, jobs);
        note = failure;
        return new AnalyzeResult(
            all.AttemptsPlayed / all.Elapsed.TotalSeconds,
            all.AttemptsPlayed,
            levels.Count,
            all.Elapsed.TotalSeconds,
            jobs,
            one.Elapsed.TotalSeconds,
            processRate,
            processStrokes);
    }

    // Candidates taken evenly over the levels, each played by `simulate` for as long as an attempt of
    // the analysis may last; `jobs` processes run at once.
    private static (double Rate, int Strokes, string? Failure) PerProcess(string game, IReadOnlyList<LevelReport> levels, int count, int jobs)
    {
        string folder = Directory.CreateTempSubdirectory("inkshield-bench-analyze-").FullName;
        try
        {
            var runs = new List<string[]>(count);
            for (int i = 0; i < count; i++)
            {
                LevelReport level = levels[i % levels.Count];
                Candidate candidate = level.Strokes[i / levels.Count % level.Strokes.Count].Candidate;
                string stroke = Path.Combine(folder, $"stroke{i}.json");
                File.WriteAllText(stroke, candidate.ToStroke().ToJson());
                double seconds = Candidate.StartSeconds + ((candidate.Points.Count + 1) / 60.0) + Validation.ValidationRunner.SecondsAfterStroke;
                runs.Add(["simulate", "--level", level.Number.ToString(CultureInfo.InvariantCulture), "--stroke", stroke, "--seconds", seconds.ToString("0.###", CultureInfo.InvariantCulture)]);
            }

            var clock = Stopwatch.StartNew();
            int next = -1;
            string? failure = null;
            var threads = Enumerable.Range(0, jobs).Select(_ => new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < runs.Count; i = Interlocked.Increment(ref next))
                {
                    using Process process = Process.Start(GameProcess.StartInfo(game, runs[i]))!;
                    process.StandardOutput.ReadToEnd();
                    process.StandardError.ReadToEnd();
                    process.WaitForExit();
                    if (process.ExitCode != 0)
                    {
                        failure = $"analyze: simulate exited with {process.ExitCode}";
                    }
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            return (runs.Count / clock.Elapsed.TotalSeconds, runs.Count, failure);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
