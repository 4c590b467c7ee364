using Inkshield.ToolKit;

namespace Inkshield.SoundForge.Cli;

/// <summary>The tool's command line: <c>[--out DIR] [--only NAME] [--help]</c>.</summary>
public sealed record ForgeOptions(string? OutputDirectory, string? Only, bool Help)
{
    public const string Usage = "usage: Inkshield.SoundForge [--out DIR] [--only NAME] [--help]";

    /// <summary>Parses the arguments, or returns null with a one-line reason in <paramref name="error"/>.</summary>
    public static ForgeOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ToolOptions? options = ToolOptions.Parse(args, ["--out", "--only"], out error);
        return options is null ? null : new ForgeOptions(options.Value("--out"), options.Value("--only"), options.Help);
    }
}
