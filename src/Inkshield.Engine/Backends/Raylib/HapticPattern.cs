namespace Inkshield.Engine.Backends.Raylib;

/// <summary>How a named haptic pattern feels on a gamepad: motor strength from 0 to 1 and seconds of rumble.</summary>
public readonly record struct HapticPattern(float Strength, float Seconds)
{
    /// <summary>A pattern the table does not know: a short, medium buzz rather than nothing.</summary>
    public static readonly HapticPattern Unknown = new(0.5f, 0.1f);

    /// <summary>The phone patterns the game names, felt as rumble of matching weight and length.</summary>
    public static HapticPattern Named(string pattern) => pattern switch
    {
        "Selection" => new(0.25f, 0.03f),
        "Success" => new(0.6f, 0.25f),
        "Warning" => new(0.75f, 0.2f),
        "Failure" => new(0.9f, 0.4f),
        "LightImpact" => new(0.3f, 0.05f),
        "MediumImpact" => new(0.5f, 0.08f),
        "HeavyImpact" => new(0.85f, 0.12f),
        "RigidImpact" => new(0.7f, 0.04f),
        "SoftImpact" => new(0.4f, 0.07f),
        _ => Unknown,
    };
}
