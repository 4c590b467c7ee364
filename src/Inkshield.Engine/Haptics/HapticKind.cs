namespace Inkshield.Engine.Haptics;

/// <summary>
/// The haptic patterns a phone offers, by the names it gives them; the trace records a pattern by
/// this name, and each backend decides how it feels.
/// </summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
