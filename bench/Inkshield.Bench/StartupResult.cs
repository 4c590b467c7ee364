namespace Inkshield.Bench;

/// <summary>Milliseconds from process start to the first picture: the game's and the bare window's medians and ranges.</summary>
internal sealed record StartupResult(double GameMsP50, double BareMsP50, double GameMsMin, double GameMsMax, double BareMsMin, double BareMsMax, int Runs, string Program)
{
    public double Ratio => GameMsP50 / BareMsP50;
}
