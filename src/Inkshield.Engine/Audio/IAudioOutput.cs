namespace Inkshield.Engine.Audio;

/// <summary>
/// Where audio sources send their playback: the sound device in the window, the event trace headless.
/// A source is the handle of its one voice; one-shots are fire and forget.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts (or restarts) the source's voice with <paramref name="clip"/>.</summary>
    void Play(AudioSource s, string clip);

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at its volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource s, string clip, float volumeScale);

    void Stop(AudioSource s);

    void Pause(AudioSource s);

    void Resume(AudioSource s);

    /// <summary>The source's volume, mute, loop or pitch changed while it plays.</summary>
    void Update(AudioSource s);
}
