using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// What the attempt earns and offers beyond its verdict: stars for a win, a hint for a rewarded ad,
/// and after enough losses in a row a way past the level.
/// </summary>
public sealed partial class GameController
{
    public LevelScore? score;

    public HintOffer? hintOffer;

    /// <summary>The loss screen's skip, offered after enough losses in a row.</summary>
    public GameObject? btnSkip;

    private bool _isSkipping;

    /// <summary>The skip button: passes the level for a rewarded ad, saving progress as a win would, without stars.</summary>
    public void SkipLevel()
    {
        if (_isSkipping || isNextLevel || isRestart || btnSkip == null || !btnSkip.ActiveSelf)
        {
            return;
        }

        AdsController.ShowRewardedOrGrant(this, PassLevel);
    }

    // Holds the loss screen instead of restarting when the player may skip; returns whether it did.
    private bool OfferSkip()
    {
        if (score == null || !score.SkipOffered || btnSkip == null)
        {
            return false;
        }

        // The screen is held now, so a count the loss cut short would stand on it for good.
        ShowCountDown(false);
        btnSkip.SetActive(true);
        if (btnTryAgain != null)
        {
            btnTryAgain.SetActive(true);
        }

        AdsController.PrepareRewarded(this);
        return true;
    }

    private void PassLevel()
    {
        if (_isSkipping || isNextLevel || isRestart)
        {
            return;
        }

        _isSkipping = true;
        isNextLevel = true;
        LevelRecord.MarkSkipped(Config.levelIndex);
        UnlockNextLevel();
        if (btnSkip != null)
        {
            btnSkip.SetActive(false);
        }

        AdvanceLevel();
    }
}
