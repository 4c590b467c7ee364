using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The windowing library's functions that raylib holds without exporting them: its input callback
/// setters, its X11 display and window getters and its wait for events with a time limit. Looked up once, on a worker, while the window
/// opens: reading the library's symbol table takes some milliseconds the start would otherwise wait.
/// </summary>
internal static class RaylibLocals
{
    public const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    public const string SetCursorPosCallback = "glfwSetCursorPosCallback";
    public const string SetScrollCallback = "glfwSetScrollCallback";
    public const string SetKeyCallback = "glfwSetKeyCallback";
    public const string GetX11Display = "glfwGetX11Display";
    public const string GetX11Window = "glfwGetX11Window";
    public const string WaitEventsTimeout = "glfwWaitEventsTimeout";

    private static readonly string[] s_names =
        [SetMouseButtonCallback, SetCursorPosCallback, SetScrollCallback, SetKeyCallback, GetX11Display, GetX11Window, WaitEventsTimeout];

    private static readonly Lazy<Task<Dictionary<string, nint>?>> s_found = new(() => Task.Run(Find));

    /// <summary>Starts the lookup, if it has not started yet.</summary>
    public static void FindAhead() => _ = s_found.Value;

    /// <summary>The function's address, or 0 where raylib's library does not let it be found.</summary>
    public static nint Address(string name) =>
        s_found.Value.GetAwaiter().GetResult() is { } found ? found.GetValueOrDefault(name) : 0;

    private static Dictionary<string, nint>? Find()
    {
        // The input's tables and queues are made here too, off the thread that opens the window.
        RuntimeHelpers.RunClassConstructor(typeof(WindowInput).TypeHandle);
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, nameof(RL.InitWindow), out nint anchor)
            || LocalSymbols.Find(anchor, nameof(RL.InitWindow), s_names) is not { } addresses)
        {
            return null;
        }

        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        for (int i = 0; i < s_names.Length; i++)
        {
            found[s_names[i]] = addresses[i];
        }

        return found;
    }
}
