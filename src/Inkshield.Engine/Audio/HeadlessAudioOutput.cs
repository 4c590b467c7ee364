namespace Inkshield.Engine.Audio;

/// <summary>
/// The audio output of runs without sound: every sound that would be heard is recorded in the event
/// trace as "music" (a looping source) or "sound", by its clip's file name. A clip with no file in
/// the data folder is reported once, as the window reports it, so a misspelt name in a level shows
/// up in tests and in <c>simulate</c> too.
/// </summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    private readonly Runtime _runtime;
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    public HeadlessAudioOutput(Runtime runtime)
    {
        _runtime = runtime;
    }

    public void Play(AudioSource s, string clip) => Record(s, s.loop ? "music" : "sound", clip);

    public void PlayOneShot(AudioSource s, string clip, float volumeScale) => Record(s, "sound", clip);

    // Nothing plays, so there is nothing to stop, pause, resume or adjust.
    public void Stop(AudioSource s)
    {
    }

    public void Pause(AudioSource s)
    {
    }

    public void Resume(AudioSource s)
    {
    }

    public void Update(AudioSource s)
    {
    }

    /// <summary>"Sounds/tick" (or "Sounds/tick.wav") is recorded as "tick".</summary>
    public static string ClipName(string clip)
    {
        int slash = clip.LastIndexOfAny(['/', '\\']);
        string file = slash < 0 ? clip : clip[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    private void Record(AudioSource s, string kind, string clip)
    {
        string? dataRoot = _runtime.Options.DataRoot;
        if (!string.IsNullOrEmpty(dataRoot) && _checked.Add(clip) && SoundFiles.Find(dataRoot, clip) is null)
        {
            _runtime.Log.Error(SoundFiles.Missing(clip));
        }

        if (s.mute || !_runtime.Trace.Enabled)
        {
            return;
        }

        _runtime.Trace.Record(kind, ClipName(clip));
    }
}
