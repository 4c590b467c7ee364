using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.UI;
using Inkshield.Platform;

namespace Inkshield.Game;

/// <summary>
/// The desktop's keys, each doing what its button does: Esc closes the panel on top, or else
/// pauses the level, or where there is none opens the settings; Enter presses the default button of the panel on top, or else the next-level
/// button once it shows; R presses the restart button, H the hint button, S the loss screen's
/// skip; M switches the sound through the settings panel's own switch. Every field is optional, so the
/// level grid uses the same component with only the panel keys. While a full-screen advertisement
/// is shown, the keys are left to it.
/// </summary>
[Loadable]
public sealed class KeyShortcuts : Component
{
    private readonly List<Panel> _panels = new();

    public Setting? setting;

    public GamePause? gamePause;

    public Button? btnRestart;

    public Button? btnNextLevel;

    public Button? btnHint;

    public Button? btnSkip;

    protected override void Update()
    {
        // A full-screen advertisement covers the game and answers only its own close button.
        if (Runtime.Ads.IsOverlayShown)
        {
            return;
        }

        Keyboard keys = Runtime.Keyboard;
        if (keys.PressedThisFrame(Key.Escape))
        {
            Escape();
        }

        if (keys.PressedThisFrame(Key.R))
        {
            PressLeaving(btnRestart);
        }

        if (keys.PressedThisFrame(Key.Enter) && !keys.IsDown(Key.LeftAlt) && !keys.IsDown(Key.RightAlt))
        {
            Enter();
        }

        if (keys.PressedThisFrame(Key.H))
        {
            Press(btnHint);
        }

        if (keys.PressedThisFrame(Key.S))
        {
            PressLeaving(btnSkip);
        }

        if (keys.PressedThisFrame(Key.M))
        {
            ToggleSound();
        }
    }

    private void Escape()
    {
        Panel? top = Panel.FindTopmostOpen(Scene, _panels);
        if (top != null)
        {
            top.Close();
        }
        else if (gamePause != null)
        {
            gamePause.Pause();
        }
        else if (setting != null)
        {
            // Where there is nothing to pause (the level grid), Esc brings up the settings.
            setting.GetComponent<Panel>()?.Open();
        }
    }

    private void Enter()
    {
        Panel? top = Panel.FindTopmostOpen(Scene, _panels);
        if (top != null && top.defaultButton != null)
        {
            Press(top.defaultButton);
        }
        else
        {
            PressLeaving(btnNextLevel);
        }
    }

    private void Press(Button? button)
    {
        if (button != null && button.IsActiveAndEnabled && button.interactable)
        {
            Runtime.EventSystem.Click(button.GameObject);
        }
    }

    /// <summary>
    /// Presses a button that leaves the level. Its closing fade runs on scaled time, so the panels
    /// over the level (and the pause they hold) close first, as a player reaching the button would.
    /// </summary>
    private void PressLeaving(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.interactable)
        {
            return;
        }

        CloseOpenPanels();
        Press(button);
    }

    private void CloseOpenPanels()
    {
        _panels.Clear();
        Scene.FindObjectsOfType(_panels);
        foreach (Panel panel in _panels)
        {
            panel.Close();
        }

        _panels.Clear();
    }

    private void ToggleSound()
    {
        if (setting == null)
        {
            return;
        }

        if (Runtime.Store.HasKey(SoundController.MuteKey))
        {
            setting.UnMute();
        }
        else
        {
            setting.Mute();
        }
    }
}
