/*
 * Polls raylib for a drop and passes its paths on in list order.
 */
using System.Runtime.InteropServices;
using Inkshield.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>Hands the files dropped onto the window since the last frame to the engine.</summary>
internal static unsafe class FileDropInput
{
    public static void Report(FileDrops drops)
    {
        if (!RL.IsFileDropped())
        {
            return;
        }

        Raylib_cs.FilePathList list = RL.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count; i++)
            {
                // Copied to a managed string before the list is freed; empty paths are skipped.
                if (Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                {
                    drops.Report(path);
                }
            }
        }
        finally
        {
            // Frees the list and clears the drop, even when a report throws.
            RL.UnloadDroppedFiles(list);
        }
    }
}
