using Inkshield.Engine.Haptics;

namespace Inkshield.Backends.Raylib;

/// <summary>How a haptic pattern feels on a gamepad: motor strength from 0 to 1 and seconds of rumble.</summary>
public readonly record struct GamepadRumble(float Strength, float Seconds)
{
    /// <summary>Each phone pattern felt as rumble of matching weight and length.</summary>
    public static GamepadRumble Of(HapticKind kind) => kind switch
    {
        HapticKind.Selection => new(0.25f, 0.03f),
        HapticKind.Success => new(0.6f, 0.25f),
        HapticKind.Warning => new(0.75f, 0.2f),
        HapticKind.Failure => new(0.9f, 0.4f),
        HapticKind.LightImpact => new(0.3f, 0.05f),
        HapticKind.MediumImpact => new(0.5f, 0.08f),
        HapticKind.HeavyImpact => new(0.85f, 0.12f),
        HapticKind.RigidImpact => new(0.7f, 0.04f),
        HapticKind.SoftImpact => new(0.4f, 0.07f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a haptic pattern"),
    };
}
