namespace Inkshield.Bench;

/// <summary>A target a figure is printed next to; nothing fails when it is missed.</summary>
internal sealed record Goal(string Text, Func<double, bool> IsMet)
{
    public static readonly Goal SimSpeed = new(">= 500", v => v >= 500);
    public static readonly Goal OverheadRatio = new("<= 1.5", v => v <= 1.5);
    public static readonly Goal EngineAllocation = new("= 0", v => v == 0);
    public static readonly Goal FrameP99 = new("<= 1.0", v => v <= 1.0);
    public static readonly Goal Gen0PerMinute = new("<= 1", v => v <= 1);
}
