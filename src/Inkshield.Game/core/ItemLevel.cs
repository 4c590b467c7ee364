using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// One cell of the level grid: the level's number and whether it is locked, unlocked or the
/// current one. The grid reuses the cell for other levels while the player scrolls, so each state
/// sets both markers. Its button plays the level, once.
/// </summary>
[Loadable]
public sealed class ItemLevel : Component
{
    /// <summary>0-based index of the level the cell shows now.</summary>
    public int LevelIndex;

    public Text? txtLevelIndex;

    public GameObject? levelLock;

    public GameObject? levelCurrent;

    /// <summary>The cell may be tapped to play its level.</summary>
    public bool isUnLock;

    /// <summary>Tapped once already: a cell object plays one level, then ignores taps until the scene is left.</summary>
    public bool isClick;

    public void SetLock() => SetState(unlocked: false, current: false);

    public void SetUnLock() => SetState(unlocked: true, current: false);

    public void SetCurrent() => SetState(unlocked: true, current: true);

    /// <summary>The cell's button: plays the cell's level when it is unlocked and not tapped before.</summary>
    public void GotoLevel()
    {
        if (!isUnLock || isClick)
        {
            return;
        }

        isClick = true;

        // The interstitial gate arrives with the ad controller; until then every tap plays at once.
        PlayLevel();
    }

    private void PlayLevel()
    {
        Config.levelIndex = LevelIndex;
        Runtime.LoadScene(GameController.GameScene);
    }

    private void SetState(bool unlocked, bool current)
    {
        isUnLock = unlocked;
        if (levelLock != null)
        {
            levelLock.SetActive(!unlocked);
        }

        if (levelCurrent != null)
        {
            levelCurrent.SetActive(current);
        }
    }
}
