using Inkshield.Engine.Haptics;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>Rumbles every connected gamepad with the pattern's strength and length; nothing without one.</summary>
internal sealed class RaylibHaptics : IHaptics
{
    private const int MaxGamepads = 4;

    public void Play(HapticKind kind)
    {
        GamepadRumble feel = GamepadRumble.Of(kind);
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (RL.IsGamepadAvailable(pad))
            {
                RL.SetGamepadVibration(pad, feel.Strength, feel.Strength, feel.Seconds);
            }
        }
    }
}
