using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Audio;

/// <summary>
/// Where a clip's sound lives: "Sounds/tick" is Sounds/tick.wav, .ogg or .mp3 of the data folder,
/// and a name that would reach outside the folder names no file at all. Both audio outputs find
/// clips here, so a clip missing from the data is reported the same way with or without a window.
/// </summary>
public static class SoundFiles
{
    private static readonly string[] s_extensions = [".wav", ".ogg", ".mp3"];

    /// <summary>The clip's file, or null when the data folder has none for it.</summary>
    public static string? Find(string? dataRoot, string clip)
    {
        if (string.IsNullOrEmpty(dataRoot) || ResourcePath.Problem(clip, dataRoot, "") is not null)
        {
            return null;
        }

        string stem = Path.Combine(dataRoot, clip);
        if (Path.HasExtension(clip) && File.Exists(stem))
        {
            return stem;
        }

        foreach (string extension in s_extensions)
        {
            if (File.Exists(stem + extension))
            {
                return stem + extension;
            }
        }

        return null;
    }

    /// <summary>The one line that reports a clip with no file.</summary>
    public static string Missing(string clip) =>
        $"Sound '{clip}' not found: expected {clip}.wav (or .ogg, .mp3) in the data folder; it plays nothing.";
}
