using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Inkshield.Engine.Input;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The window's mouse and key events, each one as it arrives. raylib keeps only the state of each
/// button and key at the end of its poll, so a click or tap shorter than a frame never shows there;
/// the windowing library's own callbacks see every event. Ours sit in front of raylib's, record the
/// event and hand it on, so raylib's state stays as it was. Where the callbacks cannot be reached
/// the state is compared once a frame instead, and short taps are lost as before.
/// </summary>
internal static unsafe class WindowInput
{
    // The engine's key for each of the windowing library's key codes, which are raylib's.
    private static readonly Key[] s_keys = KeysByCode();

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_nextButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_nextCursor;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_nextScroll;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_nextKey;

    private static Vector2 s_polledPosition;
    private static bool s_polledDown;
    private static readonly bool[] s_polledKeys = new bool[Enum.GetValues<Key>().Length];

    /// <summary>The pointer's events, in window units.</summary>
    public static PointerEventQueue Pointer { get; } = new();

    public static KeyEventQueue Keys { get; } = new();

    /// <summary>True while every event reaches the queues through the callbacks.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callbacks in front of raylib's on the window just opened.</summary>
    public static void Attach(Logger log)
    {
        Hooked = false;
        Pointer.Clear();
        Keys.Clear();
        s_polledPosition = RL.GetMousePosition();
        s_polledDown = false;
        Array.Clear(s_polledKeys);
        Pointer.Move(s_polledPosition);
        nint button = RaylibLocals.Address(RaylibLocals.SetMouseButtonCallback);
        nint cursor = RaylibLocals.Address(RaylibLocals.SetCursorPosCallback);
        nint scroll = RaylibLocals.Address(RaylibLocals.SetScrollCallback);
        nint key = RaylibLocals.Address(RaylibLocals.SetKeyCallback);
        if (button == 0 || cursor == 0 || scroll == 0 || key == 0)
        {
            log.Warning("The window's input callbacks cannot be reached: clicks and key taps shorter than a frame may be lost.");
            return;
        }

        nint window = (nint)RL.GetWindowHandle();
        s_nextButton = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)button)(window, &OnButton);
        s_nextCursor = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)cursor)(window, &OnCursor);
        s_nextScroll = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)scroll)(window, &OnScroll);
        s_nextKey = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)key)(window, &OnKey);
        Hooked = true;
    }

    /// <summary>
    /// Before a frame takes its events: where the callbacks are not in place, the state raylib
    /// polled is turned into events.
    /// </summary>
    public static void Poll()
    {
        if (Hooked)
        {
            return;
        }

        Vector2 position = RL.GetMousePosition();
        if (position != s_polledPosition)
        {
            s_polledPosition = position;
            Pointer.Move(position);
        }

        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down != s_polledDown)
        {
            s_polledDown = down;
            Pointer.Button(down);
        }

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            Pointer.Wheel(wheel);
        }

        foreach ((Key key, KeyboardKey raylib) in RaylibKeys.Map)
        {
            bool held = RL.IsKeyDown(raylib);
            if (held != s_polledKeys[(int)key])
            {
                s_polledKeys[(int)key] = held;
                Keys.Add(key, held);
            }
        }
    }

    private static Key[] KeysByCode()
    {
        int highest = 0;
        foreach ((_, KeyboardKey raylib) in RaylibKeys.Map)
        {
            highest = Math.Max(highest, (int)raylib);
        }

        var keys = new Key[highest + 1];
        foreach ((Key key, KeyboardKey raylib) in RaylibKeys.Map)
        {
            keys[(int)raylib] = key;
        }

        return keys;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        const int Left = 0;
        const int Release = 0;
        const int Press = 1;
        if (button == Left && action is Press or Release)
        {
            Pointer.Button(action == Press);
        }

        if (s_nextButton != null)
        {
            s_nextButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        Pointer.Move(new Vector2((float)x, (float)y));
        if (s_nextCursor != null)
        {
            s_nextCursor(window, x, y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        Pointer.Wheel((float)y);
        if (s_nextScroll != null)
        {
            s_nextScroll(window, x, y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // A held key's repeats are not presses.
        const int Release = 0;
        const int Press = 1;
        if (action is Press or Release && key >= 0 && key < s_keys.Length)
        {
            Keys.Add(s_keys[key], action == Press);
        }

        if (s_nextKey != null)
        {
            s_nextKey(window, key, scancode, action, mods);
        }
    }
}
