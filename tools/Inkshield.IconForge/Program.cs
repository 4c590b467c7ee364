/*
 * Takes the tool from its command line to icon files on disk. Main passes the process's folder and
 * streams to Run, which parses the options, finds the repository, renders the icon set from its
 * data folder and writes each result. Run returns 0 after help or a finished run and 2 for bad
 * options or no repository; exceptions from rendering or writing pass through to the caller.
 */
using Inkshield.IconForge.Icons;
using Inkshield.ToolKit;

namespace Inkshield.IconForge;

/// <summary>Draws the game's desktop icons from its own vector sprite and writes them in the hicolor theme's layout.</summary>
public static class Program
{
    public const string Usage = "usage: Inkshield.IconForge [--out DIR] [--help]";

    public static int Main(string[] args)
    {
        return Run(args, Environment.CurrentDirectory, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, string workingDirectory, TextWriter stdout, TextWriter stderr)
    {
        ToolOptions? options = ToolOptions.Parse(args, ["--out"], out string? error);
        if (options is null)
        {
            stderr.WriteLine($"iconforge: {error} ({Usage})");
            return 2;
        }

        // Answered before the repository is looked for, so help works outside one.
        if (options.Help)
        {
            stdout.WriteLine(Usage);
            stdout.WriteLine($"Draws {IconSet.Sprite} as the icon {IconSet.Name} into DIR (default: the repository's packaging/linux/icons).");
            stdout.WriteLine("Sizes: " + string.Join(", ", IconSet.Sizes) + " px, and scalable SVG.");
            return 0;
        }

        // Needed even with --out, because the drawing's data is read from there.
        string? repository = RepositoryFolder.Locate(workingDirectory, AppContext.BaseDirectory);
        if (repository is null)
        {
            stderr.WriteLine("iconforge: no Inkshield.sln with a data folder above the current folder or the tool");
            return 2;
        }

        string? output = options.Value("--out");
        // A relative --out is resolved against workingDirectory: "icons" from /work gives
        // /work/icons.
        string directory = output is null
            ? Path.Combine(repository, "packaging", "linux", "icons")
            : Path.GetFullPath(output, workingDirectory);
        foreach ((string path, byte[] bytes) in IconSet.Render(Path.Combine(repository, "data")))
        {
            string file = Path.Combine(directory, path);
            // Does nothing when the folder exists; the write below then replaces any older file.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            stdout.WriteLine($"{file}: {bytes.Length} bytes");
        }

        return 0;
    }
}
