using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// The settings panel: the sound, vibration and focus-pause switches, each a pair of objects shown
/// for on and for off, and the store page. The persistent store is the truth: every opening of the
/// panel reads it again and shows (and rewrites) what it holds.
/// </summary>
[Loadable]
public sealed class Setting : Component
{
    public GameObject? soundOn;

    public GameObject? soundOff;

    /// <summary>The sound service that survives scene loads, found when the panel is created.</summary>
    public SoundController? soundController;

    public GameObject? vibrationOn;

    public GameObject? vibrationOff;

    /// <summary>Shown while losing the window's focus pauses a level.</summary>
    public GameObject? focusPauseOn;

    public GameObject? focusPauseOff;

    public void Mute()
    {
        Show(soundOn, false);
        Show(soundOff, true);
        Sound()?.MuteAll();
    }

    public void UnMute()
    {
        Show(soundOn, true);
        Show(soundOff, false);
        Sound()?.UnMute();
    }

    public void VirationOn()
    {
        Show(vibrationOn, true);
        Show(vibrationOff, false);
        Runtime.Store.SetInt(SoundController.VibrationKey, 1);
    }

    public void VibrationOff()
    {
        Show(vibrationOn, false);
        Show(vibrationOff, true);
        Runtime.Store.SetInt(SoundController.VibrationKey, 0);
    }

    public void FocusPauseOn()
    {
        Show(focusPauseOn, true);
        Show(focusPauseOff, false);
        Runtime.Store.SetInt(GamePause.FocusPauseKey, 1);
    }

    public void FocusPauseOff()
    {
        Show(focusPauseOn, false);
        Show(focusPauseOff, true);
        Runtime.Store.SetInt(GamePause.FocusPauseKey, 0);
    }

    /// <summary>The rate button: the store page, every press; nothing is recorded.</summary>
    public void Rate() => Inkshield.Game.Rate.OpenStorePage(Runtime, Scene);

    /// <summary>The restore button: the game sells nothing, so there is nothing to restore, and it says so.</summary>
    public void Restore() => Toast.Find(Scene)?.Show("Nothing to restore", "Inkshield has no purchases: all of it is yours");

    protected override void Awake() => soundController = Sound();

    protected override void OnEnable()
    {
        if (Runtime.Store.HasKey(SoundController.MuteKey))
        {
            Mute();
        }
        else
        {
            UnMute();
        }

        if (Runtime.Store.GetInt(SoundController.VibrationKey) == 1)
        {
            VirationOn();
        }
        else
        {
            VibrationOff();
        }

        if (GamePause.PausesOnFocusLoss(Runtime.Store))
        {
            FocusPauseOn();
        }
        else
        {
            FocusPauseOff();
        }
    }

    // The M key reaches the switches while the panel is closed and has never been created, so the
    // service is also looked up at the moment of use.
    private SoundController? Sound()
    {
        if (soundController == null)
        {
            soundController = Scene.FindObjectOfType<SoundController>();
        }

        return soundController;
    }

    private static void Show(GameObject? obj, bool shown)
    {
        if (obj != null)
        {
            obj.SetActive(shown);
        }
    }
}
