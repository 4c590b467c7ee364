/*
 * Turns the simulate command line into one headless run. Run checks that a level was asked for and
 * that a level file exists, packs the options with their defaults into a SimulationOptions, and
 * hands it to SimulationRunner; ResultWriter then makes the JSON for stdout. Bad input leaves as a
 * UsageException, which Program.Run turns into a line on stderr and exit code 2.
 */
using Inkshield.Cli;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Simulation;

namespace Inkshield.Commands;

public sealed class SimulateCommand : ICommand
{
    // A longer run is almost certainly a typo, and would hold a CI job for minutes.
    private const double MaxSeconds = 3600;

    /// <summary>
    /// Run asks the reader for exactly these names, so an option added there has to be added here
    /// too.
    /// </summary>
    private static readonly string[] s_valueOptions = ["--level", "--level-file", "--stroke", "--press", "--seconds", "--seed", "--data-dir"];

    public string Name => "simulate";

    public string Summary => "play a level headless and print what happened as JSON";

    public string Usage => """
        usage: inkshield simulate (--level N | --level-file FILE) [--stroke FILE] [--press next|restart|menu]
                                  [--seconds S] [--seed K] [--data-dir DIR]

        Boots the "Loading" scene as a launch does, then plays level N (1-based, from the level list),
        or the level template FILE in level N's place, headless: no window, no sound, frames of
        exactly 1/60 s with physics steps of 0.02 s, randomness seeded with K (default 1), for S
        seconds of game time (default 15), following every scene load. Prints one JSON object: level,
        mode, outcome ("win", "fail" or "undecided"), decidedAt, strokeEndedAt, events and config.
        Times are seconds since the level's first frame; the launch's events come first, negative.

          --stroke FILE   {"start": 0.5, "points": [[x, y], ...]} in world coordinates: the pointer
                          goes down on the first point at time start, moves to the next point every
                          frame, and is released on the frame after the last point
          --press BUTTON  press that button of the level's scene once it is shown (next: after a win;
                          restart and menu: right after the verdict)
          --data-dir DIR  the player data folder to use; by default a fresh temporary one, so a run
                          never touches saved progress

        Exit 0 whatever the outcome; 2 with a one-line message for bad arguments or a bad file.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var reader = new ArgumentReader(Name, args, s_valueOptions, []);
        // Both options together are accepted: "--level 3 --level-file X" plays X in level 3's
        // place.
        if (!reader.Has("--level") && !reader.Has("--level-file"))
        {
            throw new UsageException("simulate: give --level N or --level-file FILE");
        }

        string? levelFile = reader.String("--level-file");
        // Tested before File.Exists, which is false for a folder too and would report it as
        // missing.
        if (levelFile is not null && Directory.Exists(levelFile))
        {
            throw new UsageException($"simulate: level file '{levelFile}' is a folder, not a file");
        }

        if (levelFile is not null && !File.Exists(levelFile))
        {
            throw new UsageException($"simulate: level file '{levelFile}' does not exist");
        }

        // Without --level the number is 1, which beside a level file only says whose place the
        // file takes. The default 15 seconds come to 900 frames of 1/60 s. Relative paths are
        // resolved against the current directory here, before the run starts.
        var options = new SimulationOptions
        {
            Level = reader.PositiveInt("--level") ?? 1,
            LevelFile = levelFile is null ? null : Path.GetFullPath(levelFile),
            Stroke = StrokeArgument.Load(Name, reader.String("--stroke")),
            Press = reader.OneOf("--press", "next", "restart", "menu"),
            Seconds = reader.PositiveSeconds("--seconds", MaxSeconds) ?? 15,
            Seed = reader.UnsignedLong("--seed") ?? 1,
            DataDir = reader.String("--data-dir") is { } dir ? Path.GetFullPath(dir) : null,
        };

        // The number is checked against the level list only inside the run, so --level 41 with 40
        // levels throws from here, before anything is written to stdout.
        SimulationResult result = new SimulationRunner(options, GamePaths.DataRoot).Run();
        stdout.WriteLine(ResultWriter.ToJson(result));
        return 0;
    }
}
