namespace Inkshield.Engine.Haptics;

/// <summary>Plays haptic patterns: gamepad rumble in the window, a recording headless.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}
