namespace Inkshield.Commands;

public sealed class PlayCommand : ICommand
{
    public string Name => "play";

    public string Summary => "open the game window (the default command)";

    public string Usage => """
        usage: inkshield [play] [--data-dir DIR] [--level N] [--fullscreen]

        Opens the game window and starts the game.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // The window backend is the next piece of the engine to land; until then the game runs
        // headless only, and saying so beats opening nothing.
        stderr.WriteLine("inkshield: this build has no window yet; try 'inkshield simulate --help'");
        return 2;
    }
}
