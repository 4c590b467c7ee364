using Inkshield.Engine.Core;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// Pausing a level on the desktop: the pause menu is a panel that freezes scaled time while open,
/// and losing the window's focus freezes it too (unless the player switched that off in the
/// settings), opening the pause menu over a level in play so the player comes back to it. Physics, the countdowns, the win and fail sequences and
/// their fades all wait on scaled time, so they stand still and go on where they stood.
/// </summary>
[Loadable]
public sealed class GamePause : Component
{
    /// <summary>1 or absent: losing the focus pauses a level; 0: it does not.</summary>
    public const string FocusPauseKey = "PauseOnFocusLoss";

    // The focus's own hold, apart from the pause menu's, so regaining the focus never resumes a
    // game the player paused.
    private readonly object _focusHold = new();
    private Action<bool>? _onFocusChanged;

    /// <summary>The pause menu; its panel holds the pause while it is open.</summary>
    public Panel? pausePanel;

    public bool IsPaused => pausePanel != null && pausePanel.IsOpen;

    public static bool PausesOnFocusLoss(PersistentStore store) => store.GetInt(FocusPauseKey, 1) == 1;

    /// <summary>The pause button and the Esc key: opens the pause menu.</summary>
    public void Pause()
    {
        if (pausePanel != null)
        {
            CancelStroke();
            pausePanel.Open();
        }
    }

    /// <summary>The pause menu's resume button.</summary>
    public void Resume()
    {
        if (pausePanel != null)
        {
            pausePanel.Close();
        }
    }

    protected override void Awake() => _onFocusChanged = OnFocusChanged;

    protected override void OnEnable()
    {
        Runtime.Focus.Changed += _onFocusChanged;
        if (!Runtime.Focus.HasFocus)
        {
            OnFocusChanged(false);
        }
    }

    // Also when the scene unloads: a scene left while the window is away must not leave time frozen.
    protected override void OnDisable()
    {
        Runtime.Focus.Changed -= _onFocusChanged;
        Runtime.Time.Pauses.Release(_focusHold);
    }

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            Runtime.Time.Pauses.Release(_focusHold);
        }
        else if (PausesOnFocusLoss(Runtime.Store))
        {
            CancelStroke();
            Runtime.Time.Pauses.Hold(_focusHold);
            OpenPanelOverPlay();
        }
    }

    // A level frozen with nothing said looks hung: the player comes back to the pause menu and
    // resumes it. A decided level has nothing left to pause.
    private void OpenPanelOverPlay()
    {
        GameController? game = GameController.instances;
        if (pausePanel != null && !pausePanel.IsOpen && game != null && !game!.isGameOver)
        {
            pausePanel.Open();
        }
    }

    // The release of a stroke held through a pause is never seen (the pause menu covers the field,
    // or the window is away), so the stroke is dropped and the player draws it again afterwards.
    private void CancelStroke() => Scene.FindObjectOfType<LinesDrawer>()?.CancelStroke();
}
