using System.Collections;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>How an attempt ends (<see cref="Win"/>, <see cref="Fail"/>) and how the player leaves it.</summary>
public sealed partial class GameController
{
    public const string VerdictEventKind = "verdict";

    private const float WinPoseDelaySeconds = 0.5f;
    private const float FailReportDelaySeconds = 1f;
    private const float FailFadeSeconds = 0.5f;
    private const float LeaveFadeSeconds = 0.2f;

    /// <summary>Whether the attempt was decided by a win (read by the editor's test-play).</summary>
    public bool IsWon { get; private set; }

    /// <summary>Declares the level won. The success haptic plays on every call, even after the decision.</summary>
    public void Win()
    {
        Sound?.WinHaptic();

        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        IsWon = true;
        Runtime.Trace.Record(VerdictEventKind, "win");
        UnlockNextLevel();
        if (score != null)
        {
            score.OnWin();
        }

        if (btnHint != null)
        {
            btnHint.SetActive(false);
        }

        WithdrawTryAgain();

        PlaySound(SoundController.LevelComplete);
        StopAllRoutines();
        if (levelController != null && levelController.tick != null)
        {
            levelController.tick.SetActive(true);
        }

        if (vfxComplete != null)
        {
            vfxComplete.Stop(clear: true);
            vfxComplete.Play();
        }

        StartRoutine(IEWin());
    }

    /// <summary>Declares the level lost; once the level is decided it does nothing.</summary>
    public void Fail()
    {
        if (isGameOver)
        {
            return;
        }

        PlaySound(SoundController.FailSound);
        Sound?.FailHaptic();

        StopAllRoutines();
        isGameOver = true;
        Runtime.Trace.Record(VerdictEventKind, "fail");
        if (score != null)
        {
            score.OnFail();
        }

        WithdrawTryAgain();
        StartRoutine(IEFail());
        StartRoutine(IEShowLossWords());
    }

    public IEnumerator IEWin()
    {
        yield return new WaitForSeconds(WinPoseDelaySeconds);
        if (levelController != null && levelController.tick != null)
        {
            levelController.tick.SetActive(false);
        }

        CameraController? camera = CameraController.instances;
        if (camera != null)
        {
            camera!.SetWin();
        }

        // A deadly contact in the last half second may have taken the character; the player still
        // gets the next-level button.
        ILevelCharacter? character = Scene.FindObjectOfType<ILevelCharacter>();
        character?.SetWin();
        StepHudAside();
        if (character is Component figure && camera != null)
        {
            LayOutWinScreen(figure.Transform.Position, camera!.WinCentre);
        }

        if (btnNextLevel != null)
        {
            btnNextLevel.SetActive(true);
        }

        if (score != null)
        {
            score.ShowStars();
        }

        StartRoutine(IEOfferRate());
    }

    public IEnumerator IEFail()
    {
        yield return new WaitForSeconds(FailReportDelaySeconds);
        Analytics?.Level_Fail(Config.levelIndex);
        if (OfferSkip())
        {
            yield break;
        }

        CoverThenLoad(FailFadeSeconds, GameScene);
    }

    /// <summary>The menu button: no guard, every press fades again and loads the grid again.</summary>
    public void GoTomenu() => CoverThenLoad(LeaveFadeSeconds, MenuScene);

    /// <summary>The restart button: the same level again, once.</summary>
    public void RestartLevel()
    {
        if (isRestart)
        {
            return;
        }

        isRestart = true;
        Sound?.ClickHaptic();

        CoverThenLoad(LeaveFadeSeconds, GameScene);
    }

    /// <summary>The next-level button, once: advances the saved progress and plays the next level.</summary>
    public void NextLevel()
    {
        if (isNextLevel)
        {
            return;
        }

        Sound?.ClickHaptic();
        PlaySound(SoundController.LevelNext);
        isNextLevel = true;

        // Through the interstitial gate: the level advances once the ad has closed, or at once when
        // none is shown. Without the ad service (a bare test scene) it advances at once.
        if (Ads is { } ads)
        {
            ads.ShowInterstitialAd(ShowAdsFull, AdvanceLevel, AdvanceLevel);
        }
        else
        {
            AdvanceLevel();
        }
    }

    private void ShowAdsFull() => Ads?.ShowAdsFull();

    // Saved the moment the level is won: a player who quits on the win screen or during the
    // interstitial, or whose machine goes down there, keeps the level. Next saves it again, as before.
    private void UnlockNextLevel()
    {
        LoadingController? loading = Loading;
        int next = Config.levelIndex + 1;
        int unlocked = loading != null && loading.levels.Length > 0 ? Math.Min(next, loading.levels.Length - 1) : next;
        if (Config.saveLevel < unlocked)
        {
            Config.saveLevel = unlocked;
        }
    }

    private void AdvanceLevel()
    {
        int next = Config.levelIndex + 1;
        Config.levelIndex = next;
        if (Config.saveLevel < next)
        {
            Config.saveLevel = next;
        }

        LoadingController? loading = Loading;
        int count = loading != null ? loading.levels.Length : 0;
        if (next >= count)
        {
            Runtime.LoadScene(MenuScene);
            Config.saveLevel = count - 1;
            return;
        }

        CoverThenLoad(LeaveFadeSeconds, GameScene);
    }

    // Each closing fade starts from the cover's current opacity, so the screen darkens to the cover
    // before the scene changes.
    private void CoverThenLoad(float seconds, string scene)
    {
        if (splash == null)
        {
            Runtime.LoadScene(scene);
            return;
        }

        splash.GameObject.SetActive(true);
        splash.FadeTo(1f, seconds).OnComplete(() => Runtime.LoadScene(scene));
    }
}
