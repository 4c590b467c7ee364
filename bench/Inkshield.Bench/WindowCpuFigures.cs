namespace Inkshield.Bench;

/// <summary>
/// CPU of the window's process, all its threads (the GL driver's included), in cores, with the GL
/// driver's threads as the machine gives them or held to <see cref="DriverThreads"/>.
/// </summary>
internal sealed record WindowCpuFigures(string DriverThreads, double Level, double Paused, double Menu, double Unfocused, double Settings, double AdCard, double BareLoop)
{
    public double RatioVsBare => Level / BareLoop;

    public double MenuShareOfLevel => Menu / Level;
}
