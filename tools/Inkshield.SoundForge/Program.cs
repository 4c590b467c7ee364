/*
 * Turns command-line arguments into WAV files: options are parsed, recipes chosen, the output
 * folder settled, then each clip is rendered, written and reported before the next begins. Main
 * only hands Run the process's folder and streams, so Run itself can work with others. Bad
 * options, an unknown sound or no folder give a message on stderr and exit code 2 before anything
 * is written.
 */
using System.Globalization;
using Inkshield.SoundForge.Cli;
using Inkshield.SoundForge.Clips;
using Inkshield.SoundForge.Mixing;

namespace Inkshield.SoundForge;

/// <summary>Renders the game's sounds from their recipes and writes them as WAV files.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        return Run(args, Environment.CurrentDirectory, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, string workingDirectory, TextWriter stdout, TextWriter stderr)
    {
        ForgeOptions? options = ForgeOptions.Parse(args, out string? error);
        if (options is null)
        {
            stderr.WriteLine($"soundforge: {error} ({ForgeOptions.Usage})");
            return 2;
        }

        // Answered before the folder lookup, so help works outside the repository too.
        if (options.Help)
        {
            stdout.WriteLine(ForgeOptions.Usage);
            stdout.WriteLine("Renders every sound of the game into DIR (default: the repository's data/Sounds).");
            stdout.WriteLine("Sounds: " + string.Join(", ", ClipCatalog.All.Select(r => r.Name)));
            return 0;
        }

        IReadOnlyList<IClipRecipe> recipes = ClipCatalog.All;
        if (options.Only is not null)
        {
            IClipRecipe? recipe = ClipCatalog.Find(options.Only);
            if (recipe is null)
            {
                stderr.WriteLine($"soundforge: no sound named '{options.Only}'; known: {string.Join(", ", ClipCatalog.All.Select(r => r.Name))}");
                return 2;
            }

            recipes = [recipe];
        }

        // A relative folder resolves against workingDirectory, so "out" under /work becomes
        // /work/out; only the Locate branch can yield null.
        string? directory = options.OutputDirectory is null
            ? SoundsFolder.Locate(workingDirectory, AppContext.BaseDirectory)
            : Path.GetFullPath(options.OutputDirectory, workingDirectory);
        if (directory is null)
        {
            stderr.WriteLine("soundforge: no Inkshield.sln above the current folder or the tool; pass --out DIR");
            return 2;
        }

        Directory.CreateDirectory(directory);
        foreach (IClipRecipe recipe in recipes)
        {
            RenderedClip clip = ClipMaster.Render(recipe);
            string path = Path.Combine(directory, clip.FileName);
            File.WriteAllBytes(path, clip.Wav);
            // The invariant culture keeps the decimal point the same on every machine; a peak of
            // 0.5 prints as -6.02 dBFS.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: {clip.Seconds:0.000} s at {clip.SampleRate} Hz, peak {20.0 * Math.Log10(SignalLevels.Peak(clip.Samples)):0.00} dBFS, {clip.Wav.Length} bytes"));
        }

        return 0;
    }
}
