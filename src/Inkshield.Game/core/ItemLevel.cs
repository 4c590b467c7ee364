using Inkshield.Engine.Core;
using Inkshield.Engine.Tweens;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// One cell of the level grid: the level's number, whether it is locked, unlocked or the current
/// one, its best stars and whether it was skipped. The grid reuses the cell for other levels while
/// the player scrolls, so each state sets every marker. Its button plays the level, once.
/// </summary>
[Loadable]
public sealed class ItemLevel : Component
{
    private const float LockJump = 1.35f;
    private const float LockJumpSeconds = 0.3f;

    /// <summary>0-based index of the level the cell shows now.</summary>
    public int LevelIndex;

    public Text? txtLevelIndex;

    public GameObject? levelLock;

    public GameObject? levelCurrent;

    /// <summary>The cell's row of star slots; a locked level shows none.</summary>
    public GameObject? starRow;

    /// <summary>The filled stars of the cell, in order; as many show as the level's best.</summary>
    public GameObject[] stars = [];

    /// <summary>The mark of a level the player skipped, to come back to.</summary>
    public GameObject? levelSkipped;

    /// <summary>The cell may be tapped to play its level.</summary>
    public bool isUnLock;

    /// <summary>Tapped once already: a cell object plays one level, then ignores taps until the scene is left.</summary>
    public bool isClick;

    public void SetLock() => SetState(unlocked: false, current: false);

    public void SetUnLock() => SetState(unlocked: true, current: false);

    public void SetCurrent() => SetState(unlocked: true, current: true);

    /// <summary>Shows <paramref name="count"/> filled stars, and the skipped mark when <paramref name="skipped"/>.</summary>
    public void SetStars(int count, bool skipped)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].SetActive(i < count);
        }

        if (levelSkipped != null)
        {
            levelSkipped.SetActive(skipped);
        }
    }

    /// <summary>The cell's button: plays the cell's level when it is unlocked and not tapped before; a locked one refuses.</summary>
    public void GotoLevel()
    {
        if (!isUnLock)
        {
            RefuseLocked();
            return;
        }

        if (isClick)
        {
            return;
        }

        isClick = true;

        // Through the interstitial gate: the level starts once the ad has closed, or at once when
        // none is shown. A gate that is busy with another ad calls nothing back, and the tap is spent.
        // Without the ad service (a bare test scene) the level starts at once.
        AdsController? ads = AdsController.instances;
        if (ads != null)
        {
            ads!.ShowInterstitialAd(ShowAdsFull, PlayLevel, PlayLevel);
        }
        else
        {
            PlayLevel();
        }
    }

    // A tap on a locked level is answered: the lock jumps and a soft refusal sounds.
    private void RefuseLocked()
    {
        SoundController? sound = SoundController.instances;
        if (sound != null)
        {
            sound.PlaySound(SoundController.Refuse);
        }

        if (levelLock != null)
        {
            levelLock.Transform.LocalScale = new System.Numerics.Vector2(LockJump, LockJump);
            levelLock.Transform.ScaleTo(1f, LockJumpSeconds).SetEase(Ease.OutBack);
        }
    }

    private static void ShowAdsFull()
    {
        AdsController? ads = AdsController.instances;
        if (ads != null)
        {
            ads.ShowAdsFull();
        }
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

        if (starRow != null)
        {
            starRow.SetActive(unlocked);
        }
    }
}
