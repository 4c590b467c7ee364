/*
 * Entry point that picks a command by name and turns its outcome into an exit code. Run answers
 * general help itself, settles which ICommand is meant, answers that command's help, and only then
 * runs it with the remaining arguments.
 */
using Inkshield.Cli;
using Inkshield.Commands;

namespace Inkshield;

public static class Program
{
    /// <summary>
    /// Array order is also the order of the help listing.
    /// </summary>
    private static readonly ICommand[] s_commands = [new PlayCommand(), new SimulateCommand(), new ShotCommand(), new ValidateCommand(), new AnalyzeCommand(), new EditCommand(), new EditorAnalysisCommand(), new VersionCommand()];

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line; every bad argument or file ends in one line on stderr and exit 2.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 0 && args[0] is "--help" or "-h" or "help")
        {
            stdout.WriteLine(Overview());
            return 0;
        }

        if (args.Count > 0 && args[0] == "--version")
        {
            // Rewritten before the "--" test below, which would otherwise send it to play.
            args = ["version", .. args.Skip(1)];
        }

        // "inkshield --level 3" therefore means play and keeps both arguments, while "inkshield
        // simulate --level 3" drops the first.
        bool implicitPlay = args.Count == 0 || args[0].StartsWith("--", StringComparison.Ordinal);
        string verb = implicitPlay ? "play" : args[0];
        ICommand? command = Array.Find(s_commands, c => c.Name == verb);
        if (command is null)
        {
            stderr.WriteLine($"inkshield: unknown command '{verb}' (see 'inkshield --help')");
            return 2;
        }

        IReadOnlyList<string> rest = implicitPlay ? args : args.Skip(1).ToArray();
        // Checked before Run, so help works even when other arguments are wrong.
        if (rest.Contains("--help") || rest.Contains("-h"))
        {
            stdout.WriteLine(command.Usage);
            return 0;
        }

        try
        {
            return command.Run(rest, stdout, stderr);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"inkshield {e.Message}");
            return 2;
        }
    }

    private static string Overview()
    {
        var text = new System.Text.StringBuilder("usage: inkshield [command] [options]\n\ncommands:\n");
        foreach (ICommand c in s_commands)
        {
            // Names are padded to ten characters to align the summaries; longer ones push theirs
            // right.
            text.Append($"  {c.Name,-10} {c.Summary}\n");
        }

        text.Append("\n'inkshield COMMAND --help' tells more.");
        return text.ToString();
    }
}
