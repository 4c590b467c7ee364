using Inkshield.Engine.Core;

namespace Inkshield.Engine.Audio;

/// <summary>
/// A voice on a scene object: plays its <see cref="clip"/> (looping for music) and one-shot
/// effects through the runtime's <see cref="IAudioOutput"/>. It stops when its object is deactivated
/// or destroyed.
/// </summary>
[Loadable]
public sealed class AudioSource : Component
{
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;
    private float _pitch = 1f;
    private bool _playing;
    private bool _paused;

    /// <summary>A sound resource path such as "Sounds/tick".</summary>
    public string? clip;

    /// <summary>Plays the clip before the first frame, and again whenever the object is re-activated.</summary>
    public bool playOnAwake;

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            NotifyChanged();
        }
    }

    /// <summary>From 0 (silent) to 1 (the clip as recorded).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            NotifyChanged();
        }
    }

    /// <summary>A muted source keeps playing, unheard, so unmuting picks up where the clip is.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            NotifyChanged();
        }
    }

    /// <summary>Playback speed; 1 is the clip as recorded.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            NotifyChanged();
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Plays <see cref="clip"/> from its start, restarting it if it plays already. Without a clip nothing happens.</summary>
    public void Play()
    {
        string? current = clip;
        if (string.IsNullOrEmpty(current))
        {
            return;
        }

        _playing = true;
        _paused = false;
        Runtime.Audio.Play(this, current);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        _paused = false;
        Runtime.Audio.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused)
        {
            return;
        }

        _paused = true;
        Runtime.Audio.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        Runtime.Audio.Resume(this);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>, leaving <see cref="clip"/> alone.</summary>
    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        Runtime.Audio.PlayOneShot(this, clip, Math.Max(0f, volumeScale));
    }

    protected internal override void OnEnable()
    {
        // The first enable waits for Start, so fields set right after the component is added count.
        if (Started && playOnAwake)
        {
            Play();
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private void NotifyChanged()
    {
        if (_playing && GameObject is not null)
        {
            Runtime.Audio.Update(this);
        }
    }
}
