namespace Inkshield.Engine.Haptics;

/// <summary>Plays named haptic patterns ("Selection", "Success", "Failure"...): gamepad rumble in the window, a recording headless.</summary>
public interface IHaptics
{
    void Play(string pattern);
}
