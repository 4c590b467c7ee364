/*
 * Pairs engine keys with raylib keys in one table, built once when the type is initialised; each
 * read walks it and passes every pair's held state to the given keyboard. A key without a pair is
 * not reported from here.
 */
using Inkshield.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>Copies the window's key states into the engine's <see cref="Keyboard"/> before each frame.</summary>
internal static class RaylibKeys
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_map = BuildMap();

    public static void Read(Keyboard keyboard)
    {
        foreach ((Key key, KeyboardKey raylib) in s_map)
        {
            // Called for released keys too, with false; passing only held ones would never report
            // a release.
            keyboard.Set(key, RL.IsKeyDown(raylib));
        }
    }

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
        };
        // Relies on both enums numbering A to Z consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.C.
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        // Digits need the same unbroken run, ending at i = 9 with KeyboardKey.Nine.
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        return map.ToArray();
    }
}
