using System.Globalization;
using Inkshield;
using Inkshield.Soak;

// Plays thousands of attempts in one process and checks that nothing the game holds grows.
// Usage: Inkshield.Soak [--attempts N] [--warmup N] [--seed K]; exit 0 when within the bound, 1 when not, 2 for bad arguments.
const string Usage = "usage: Inkshield.Soak [--attempts N] [--warmup N] [--seed K]";
var options = new SoakOptions { DataRoot = GamePaths.DataRoot };
for (int i = 0; i < args.Length; i++)
{
    string name = args[i];
    if (name is "--help" or "-h")
    {
        Console.WriteLine(Usage);
        Console.WriteLine("Plays the level list headless N times (default 2000) through the game's buttons and reports what grew.");
        return 0;
    }

    if (i + 1 >= args.Length || !ulong.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong value) || value == 0 || value > int.MaxValue)
    {
        Console.Error.WriteLine($"soak: {name} needs a whole number above 0; {Usage}");
        return 2;
    }

    i++;
    switch (name)
    {
        case "--attempts":
            options = options with { Attempts = (int)value };
            break;
        case "--warmup":
            options = options with { WarmupAttempts = (int)value };
            break;
        case "--seed":
            options = options with { Seed = value };
            break;
        default:
            Console.Error.WriteLine($"soak: unknown option {name}; {Usage}");
            return 2;
    }
}

var clock = System.Diagnostics.Stopwatch.StartNew();
SoakReport report = new SoakRunner(options).Run();
Console.Write(report.Describe());
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"real time         {clock.Elapsed.TotalSeconds:0.0} s"));
return report.Passed ? 0 : 1;
