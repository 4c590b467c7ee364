using Inkshield.Engine.Audio;
using Inkshield.Engine.Core;
using Inkshield.Engine.Haptics;

namespace Inkshield.Game;

/// <summary>
/// The one service for sounds, music and haptics, in the "Loading" scene and kept for the whole
/// run. Effect sounds asked for again within 0.05 s are dropped, the drawing haptic ticks at most
/// every 0.1 s (both on one shared timer), and the mute and vibration switches persist.
/// </summary>
[Loadable]
public sealed class SoundController : Component
{
    public const string MuteKey = "Mute";
    public const string VibrationKey = "Vibration";
    public const string SoundFolder = "Sounds/";

    public const string Tick = "tick";
    public const string LevelComplete = "Eff_Level_Complete";
    public const string FailSound = "fail";
    public const string LevelNext = "Eff_Level_Next";
    public const string ButtonSound = "Eff_Button";

    /// <summary>The line refused over ground it may not cross.</summary>
    public const string Refuse = "refuse";
    public const string Music = "storyblock";

    private const float RepeatWindowSeconds = 0.05f;
    private const float HapticTickSeconds = 0.1f;
    private const float MusicVolume = 0.5f;

    private readonly List<AudioSource> _sources = new();

    // Clip paths by sound name, made once each: the countdown asks for its tick every second.
    private readonly Dictionary<string, string> _clipPaths = new(StringComparer.Ordinal);

    public AudioSource? audioBGSource;

    public AudioSource? audioSource;

    /// <summary>The service every other component plays through.</summary>
    public static SoundController? instances
    {
        get => Engine.Runtime.Current.Services.Find<SoundController>();
        set => Engine.Runtime.Current.Services.Set(value);
    }

    /// <summary>The last effect sound asked for, played or not.</summary>
    public string? oldClipName;

    /// <summary>Seconds on the shared timer of the repeat rule and the drawing haptic.</summary>
    public float time;

    /// <summary>The timer runs; once started it never stops.</summary>
    public bool countTime;

    /// <summary>An effect sound, unless the same one was asked for less than 0.05 s ago.</summary>
    public void PlaySound(string soundName)
    {
        countTime = true;
        bool repeat = string.Equals(soundName, oldClipName, StringComparison.Ordinal) && time < RepeatWindowSeconds;
        if (!repeat && audioSource != null)
        {
            audioSource.PlayOneShot(ClipPath(soundName));
        }

        // Skipped requests restart the timer too, so a sound asked for every frame plays only once.
        time = 0f;
        oldClipName = soundName;
    }

    /// <summary>An effect sound, always, leaving the repeat timer alone.</summary>
    public void PlayOneClickSound(string soundName)
    {
        if (audioSource != null)
        {
            audioSource.PlayOneShot(ClipPath(soundName));
        }
    }

    /// <summary>An effect sound, only while the effects channel is silent.</summary>
    public void PlaySoundLoop(string soundName)
    {
        if (audioSource == null || audioSource.IsPlaying)
        {
            return;
        }

        audioSource.clip = ClipPath(soundName);
        audioSource.Play();
    }

    public void StopSoundLoop()
    {
        if (audioSource == null)
        {
            return;
        }

        audioSource.Stop();
        audioSource.loop = false;
    }

    /// <summary>Starts <paramref name="name"/> as looping music at half volume.</summary>
    public void PlayBackGroundAudio(string name)
    {
        if (audioBGSource == null)
        {
            return;
        }

        audioBGSource.clip = SoundFolder + name;
        audioBGSource.Play();
        audioBGSource.loop = true;
        audioBGSource.volume = MusicVolume;
    }

    /// <summary>
    /// Music <paramref name="name"/>, carried on where it already plays (or waits paused), so that
    /// moving between levels of one chapter, or back to the menu, never restarts a loop.
    /// </summary>
    public void KeepMusic(string name)
    {
        if (audioBGSource == null)
        {
            return;
        }

        bool going = audioBGSource.IsPlaying || audioBGSource.IsPaused;
        if (!going || !string.Equals(audioBGSource.clip, SoundFolder + name, StringComparison.Ordinal))
        {
            PlayBackGroundAudio(name);
        }
    }

    public void PauseSound()
    {
        if (audioBGSource != null && audioBGSource.IsPlaying)
        {
            audioBGSource.Pause();
        }
    }

    public void ResumSound()
    {
        if (audioBGSource == null || audioBGSource.IsPlaying)
        {
            return;
        }

        if (audioBGSource.IsPaused)
        {
            audioBGSource.UnPause();
        }
        else
        {
            audioBGSource.Play();
        }
    }

    public void MuteAll() => SetMuted(true);

    public void UnMute() => SetMuted(false);

    /// <summary>Called every frame of a stroke: a selection tick once 0.1 s has gathered on the timer.</summary>
    public void HapTicLoop()
    {
        countTime = true;
        if (time >= HapticTickSeconds)
        {
            Haptic();
            time = 0f;
        }
    }

    public void ClickHaptic() => PlayHaptic(HapticKind.SoftImpact);

    public void CountDownHaptic() => PlayHaptic(HapticKind.Selection);

    public void Haptic() => PlayHaptic(HapticKind.Selection);

    public void WrongHaptic() => PlayHaptic(HapticKind.Warning);

    public void FailHaptic() => PlayHaptic(HapticKind.Failure);

    public void WinHaptic() => PlayHaptic(HapticKind.Success);

    protected override void Awake()
    {
        Runtime.Time.TargetFrameRate = LoadingController.TargetFrameRate;
        Scene.KeepAcrossLoads(GameObject);
        if (instances == null)
        {
            instances = this;
        }
    }

    protected override void Start()
    {
        if (Runtime.Store.HasKey(MuteKey))
        {
            MuteAll();
        }
        else
        {
            UnMute();
        }

        if (!Runtime.Store.HasKey(VibrationKey))
        {
            Runtime.Store.SetInt(VibrationKey, 1);
        }
    }

    protected override void Update()
    {
        if (countTime)
        {
            time += Runtime.Time.DeltaTime;
        }
    }

    private void SetMuted(bool muted)
    {
        if (audioBGSource != null)
        {
            audioBGSource.mute = muted;
        }

        if (audioSource != null)
        {
            audioSource.mute = muted;
        }

        if (muted)
        {
            Runtime.Store.SetInt(MuteKey, 1);
        }
        else
        {
            Runtime.Store.DeleteKey(MuteKey);
        }

        _sources.Clear();
        Scene.FindObjectsOfType(_sources);
        foreach (AudioSource source in _sources)
        {
            source.mute = muted;
        }

        _sources.Clear();
    }

    // Read at every call, so the settings panel's switch counts from the next haptic on.
    private string ClipPath(string soundName)
    {
        if (!_clipPaths.TryGetValue(soundName, out string? path))
        {
            path = SoundFolder + soundName;
            _clipPaths.Add(soundName, path);
        }

        return path;
    }

    private void PlayHaptic(HapticKind kind)
    {
        if (Runtime.Store.GetInt(VibrationKey) == 1)
        {
            Runtime.Haptics.Play(kind);
        }
    }
}
