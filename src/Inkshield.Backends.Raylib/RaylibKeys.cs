/*
 * Pairs engine keys with raylib's key codes in one table, built once when the class is initialised
 * and only read after that. Keys with names of their own are listed by hand, while letters and
 * digits are added by counting up from the first of each run; a key absent from both has no pair
 * in Map.
 */
using Inkshield.Engine.Input;
using Raylib_cs;

namespace Inkshield.Backends.Raylib;

/// <summary>The engine's keys and raylib's (which are the windowing library's key codes).</summary>
internal static class RaylibKeys
{
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Map { get; } = BuildMap();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.F1, KeyboardKey.F1),
            (Key.F11, KeyboardKey.F11),
            (Key.Delete, KeyboardKey.Delete),
            (Key.F5, KeyboardKey.F5),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus),
            (Key.Equal, KeyboardKey.Equal),
        };
        // Needs both enums to number A to Z without gaps: i = 2 pairs Key.A + 2 with raylib's C. A
        // member inserted among the engine's letters would shift the later pairs without a compile
        // error.
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        // The same rule holds for Digit0 to Digit9. Raylib's Zero to Nine are the main row's
        // digits; its keypad has separate codes, which get no pair here.
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        return map.ToArray();
    }
}
