namespace Inkshield.Bench;

/// <summary>
/// Drawing one shipped level in the window, per frame: wall milliseconds outside the batch's hand-over
/// of triangles to the GL driver, the same with it, the drawing thread's CPU milliseconds (what the
/// drawing costs the game's thread; a software driver's rasterising threads are not in it), the
/// same less the CPU time inside the batch's hand-over (on a software driver, its vertex work on
/// this thread), and bytes allocated by drawing.
/// </summary>
internal sealed record WindowLevelFigures(
    string Name,
    int Frames,
    double DrawMsP50,
    double DrawMsP99,
    double WithDriverMsP50,
    double WithDriverMsP99,
    double CpuMsP50,
    double CpuMsP99,
    double EngineCpuMsP50,
    double EngineCpuMsP99,
    double AllocBytesPerFrame);
