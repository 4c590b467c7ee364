using Inkshield.Engine.Core;
using Inkshield.Platform;

namespace Inkshield.Game;

/// <summary>A reward the player may watch an ad for, and gets anyway when there is no ad to watch.</summary>
public sealed partial class AdsController
{
    /// <summary>
    /// Shows the rewarded ad and grants <paramref name="grant"/> once it was watched to its reward;
    /// with no ad loaded (the network had none to give, or no ad service runs) it grants at once,
    /// since a no-fill is no fault of the player's. While a full-screen ad is on screen it does
    /// nothing: the press was meant for the game behind it.
    /// </summary>
    public static void ShowRewardedOrGrant(Component caller, Action grant)
    {
        AdsController? ads = caller.Runtime.Services.Find<AdsController>();
        if (ads == null)
        {
            grant();
            return;
        }

        if (ads!.isShowAds || caller.Runtime.Ads.IsOverlayShown)
        {
            return;
        }

        if (ads.IsRewardLoaded())
        {
            ads.ShowRewardedAd(grant);
        }
        else
        {
            ads.PrintStatus("Rewarded ad is not loaded; the reward is given without one.");
            grant();
            ads.CheckRewardAds();
        }
    }

    /// <summary>Asks for a rewarded ad ahead of an offer, so one is ready when the player accepts.</summary>
    public static void PrepareRewarded(Component caller)
    {
        AdsController? ads = caller.Runtime.Services.Find<AdsController>();
        if (ads != null)
        {
            ads!.CheckRewardAds();
        }
    }
}
