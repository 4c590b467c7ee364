/*
 * Checks the strength and length of the gamepad rumble for each haptic kind; rows come from the
 * enum itself, so a new kind is covered without an edit here.
 */
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Haptics;

namespace Inkshield.Tests.Haptics;

public class HapticKindTests
{
    public static TheoryData<HapticKind> Kinds => new(Enum.GetValues<HapticKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_rumbles_a_gamepad_with_a_real_strength_and_length(HapticKind kind)
    {
        GamepadRumble rumble = GamepadRumble.Of(kind);

        Assert.InRange(rumble.Strength, 0.05f, 1f);
        Assert.InRange(rumble.Seconds, 0.01f, 1f);
    }
}
