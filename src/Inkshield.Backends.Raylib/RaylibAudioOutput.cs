using Inkshield.Engine.Audio;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Plays audio sources on the sound device: a looping source streams its clip as music, any other
/// plays it as a sound; one-shots overlap through a few voices per clip. Clips are files of the data
/// folder (found by <see cref="SoundFiles"/>), loaded on first use and kept. Without a
/// sound device everything is silent after one info line; a missing clip is reported once and
/// plays nothing.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // More overlapping copies of one clip than this are inaudible in the mix; the oldest is reused.
    private const int VoicesPerClip = 6;

    private readonly string? _dataRoot;
    private readonly Logger _log;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _streaming = new();
    private bool _ready;

    public RaylibAudioOutput(string? dataRoot, Logger log)
    {
        _dataRoot = dataRoot;
        _log = log;
    }

    /// <summary>Opens the sound device; without one the game runs silent.</summary>
    public void Open()
    {
        AlsaMessages.Silence();

        // raylib's own warning would repeat the line below in its words.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = RL.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Warning("No audio device: the game runs silent.");
        }
    }

    public void Play(AudioSource s, string clip)
    {
        Stop(s);
        if (!_ready)
        {
            return;
        }

        if (s.loop)
        {
            string? file = FindFile(clip);
            if (file is null)
            {
                Missing(clip);
                return;
            }

            if (!Readable(clip, file))
            {
                return;
            }

            Music music = RL.LoadMusicStream(file);
            if (!RL.IsMusicValid(music))
            {
                Broken(clip, file);
                return;
            }

            music.Looping = true;
            var voice = new Voice { Music = music, IsMusic = true };
            _voices[s] = voice;
            _streaming.Add(voice);
            Apply(s, voice);
            RL.PlayMusicStream(music);
            return;
        }

        Clip? loaded = Load(clip);
        if (loaded is null)
        {
            return;
        }

        var sound = new Voice { Sound = loaded.NextVoice() };
        _voices[s] = sound;
        Apply(s, sound);
        RL.PlaySound(sound.Sound);
    }

    public void PlayOneShot(AudioSource s, string clip, float volumeScale)
    {
        if (!_ready || s.mute)
        {
            return;
        }

        Clip? loaded = Load(clip);
        if (loaded is null)
        {
            return;
        }

        Sound voice = loaded.NextVoice();
        RL.SetSoundVolume(voice, Math.Clamp(s.volume * volumeScale, 0f, 1f));
        RL.SetSoundPitch(voice, s.pitch);
        RL.PlaySound(voice);
    }

    public void Stop(AudioSource s)
    {
        if (!_voices.Remove(s, out Voice? voice))
        {
            return;
        }

        if (voice.IsMusic)
        {
            RL.StopMusicStream(voice.Music);
            RL.UnloadMusicStream(voice.Music);
            _streaming.Remove(voice);
        }
        else
        {
            RL.StopSound(voice.Sound);
        }
    }

    public void Pause(AudioSource s)
    {
        if (_voices.TryGetValue(s, out Voice? voice))
        {
            if (voice.IsMusic)
            {
                RL.PauseMusicStream(voice.Music);
            }
            else
            {
                RL.PauseSound(voice.Sound);
            }
        }
    }

    public void Resume(AudioSource s)
    {
        if (_voices.TryGetValue(s, out Voice? voice))
        {
            if (voice.IsMusic)
            {
                RL.ResumeMusicStream(voice.Music);
            }
            else
            {
                RL.ResumeSound(voice.Sound);
            }
        }
    }

    public void Update(AudioSource s)
    {
        if (_voices.TryGetValue(s, out Voice? voice))
        {
            Apply(s, voice);
        }
    }

    /// <summary>True while a music stream plays: it must be fed every frame or so (<see cref="Pump"/>).</summary>
    public bool IsStreaming => _streaming.Count > 0;

    /// <summary>Feeds the music streams; the host calls it once a frame.</summary>
    public void Pump()
    {
        for (int i = 0; i < _streaming.Count; i++)
        {
            RL.UpdateMusicStream(_streaming[i].Music);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (Voice voice in _streaming)
        {
            RL.UnloadMusicStream(voice.Music);
        }

        _streaming.Clear();
        _voices.Clear();
        foreach (Clip? clip in _clips.Values)
        {
            clip?.Unload();
        }

        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
    }

    private static void Apply(AudioSource s, Voice voice)
    {
        float volume = s.mute ? 0f : s.volume;
        if (voice.IsMusic)
        {
            RL.SetMusicVolume(voice.Music, volume);
            RL.SetMusicPitch(voice.Music, s.pitch);
        }
        else
        {
            RL.SetSoundVolume(voice.Sound, volume);
            RL.SetSoundPitch(voice.Sound, s.pitch);
        }
    }

    private Clip? Load(string clip)
    {
        if (_clips.TryGetValue(clip, out Clip? loaded))
        {
            return loaded;
        }

        loaded = null;
        string? file = FindFile(clip);
        if (file is null)
        {
            Missing(clip);
        }
        else if (Readable(clip, file))
        {
            Sound sound = RL.LoadSound(file);
            if (RL.IsSoundValid(sound))
            {
                loaded = new Clip(sound);
            }
            else
            {
                Broken(clip, file);
            }
        }

        _clips[clip] = loaded;
        return loaded;
    }

    private string? FindFile(string clip) => SoundFiles.Find(_dataRoot, clip);

    private void Missing(string clip)
    {
        if (_clips.TryAdd(clip, null))
        {
            _log.Error(SoundFiles.Missing(clip));
        }
    }

    // What raylib's decoders would believe to their ruin is refused before them, in one line.
    private bool Readable(string clip, string file)
    {
        string? problem;
        try
        {
            problem = WaveFileCheck.Problem(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }

        if (problem is null)
        {
            return true;
        }

        if (_clips.TryAdd(clip, null))
        {
            _log.Error($"Sound '{clip}' cannot be played: {file} is damaged: {problem}; it plays nothing.");
        }

        return false;
    }

    private void Broken(string clip, string file)
    {
        if (_clips.TryAdd(clip, null))
        {
            _log.Error($"Sound '{clip}' cannot be played: {file} is not a sound raylib can read; it plays nothing.");
        }
    }

    private sealed class Voice
    {
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
    }

    private sealed class Clip
    {
        private readonly Sound _original;
        private readonly Sound[] _voices = new Sound[VoicesPerClip];
        private int _count;
        private int _next;

        public Clip(Sound original)
        {
            _original = original;
            _voices[0] = original;
            _count = 1;
        }

        /// <summary>A voice of this clip that is silent now, or the next one round.</summary>
        public Sound NextVoice()
        {
            for (int i = 0; i < _count; i++)
            {
                if (!RL.IsSoundPlaying(_voices[i]))
                {
                    return _voices[i];
                }
            }

            if (_count < _voices.Length)
            {
                _voices[_count] = RL.LoadSoundAlias(_original);
                return _voices[_count++];
            }

            _next = (_next + 1) % _voices.Length;
            return _voices[_next];
        }

        public void Unload()
        {
            for (int i = 1; i < _count; i++)
            {
                RL.UnloadSoundAlias(_voices[i]);
            }

            RL.UnloadSound(_original);
        }
    }
}
