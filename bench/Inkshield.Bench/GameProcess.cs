using System.Diagnostics;

namespace Inkshield.Bench;

/// <summary>How the bench starts the game as a process of its own.</summary>
internal static class GameProcess
{
    /// <param name="game">The game program: an assembly run with dotnet, or a native or published executable.</param>
    public static ProcessStartInfo StartInfo(string game, IEnumerable<string> args)
    {
        bool assembly = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(assembly ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (assembly)
        {
            start.ArgumentList.Add(game);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("INKSHIELD_REMOTE_CONFIG_URL");
        return start;
    }
}
