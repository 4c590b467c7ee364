namespace Inkshield.Bench;

/// <summary>The window's CPU with the driver's threads left alone and held to one.</summary>
internal sealed record WindowCpuResult(WindowCpuFigures Default, WindowCpuFigures OneThread, double Seconds);
