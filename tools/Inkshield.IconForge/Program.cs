using Inkshield.IconForge.Cli;
using Inkshield.IconForge.Icons;

namespace Inkshield.IconForge;

/// <summary>Draws the game's desktop icons from its own vector sprite and writes them in the hicolor theme's layout.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        return Run(args, Environment.CurrentDirectory, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, string workingDirectory, TextWriter stdout, TextWriter stderr)
    {
        IconOptions? options = IconOptions.Parse(args, out string? error);
        if (options is null)
        {
            stderr.WriteLine($"iconforge: {error} ({IconOptions.Usage})");
            return 2;
        }

        if (options.Help)
        {
            stdout.WriteLine(IconOptions.Usage);
            stdout.WriteLine($"Draws {IconSet.Sprite} as the icon {IconSet.Name} into DIR (default: the repository's packaging/linux/icons).");
            stdout.WriteLine("Sizes: " + string.Join(", ", IconSet.Sizes) + " px, and scalable SVG.");
            return 0;
        }

        string? repository = RepositoryFolder.Locate(workingDirectory, AppContext.BaseDirectory);
        if (repository is null)
        {
            stderr.WriteLine("iconforge: no Inkshield.sln with a data folder above the current folder or the tool");
            return 2;
        }

        string directory = options.OutputDirectory is null
            ? Path.Combine(repository, "packaging", "linux", "icons")
            : Path.GetFullPath(options.OutputDirectory, workingDirectory);
        foreach ((string path, byte[] bytes) in IconSet.Render(Path.Combine(repository, "data")))
        {
            string file = Path.Combine(directory, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            stdout.WriteLine($"{file}: {bytes.Length} bytes");
        }

        return 0;
    }
}
