namespace Inkshield.Bench;

/// <summary>A stretch of frames of a fresh bench scene that allocations and phases are counted over.</summary>
/// <param name="Name">What the scene is doing then.</param>
/// <param name="FirstFrame">Frames run uncounted before it.</param>
/// <param name="Frames">Frames counted.</param>
internal sealed record FrameWindow(string Name, int FirstFrame, int Frames)
{
    public string Describe() => $"frames {FirstFrame} to {FirstFrame + Frames} ({FirstFrame * BenchScene.FrameSeconds:0.#} s to {(FirstFrame + Frames) * BenchScene.FrameSeconds:0.#} s)";
}
