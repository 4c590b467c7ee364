using System.Collections;
using Inkshield.Engine.Routines;

namespace Inkshield.Game;

/// <summary>
/// When the game asks to be rated. Every level start is counted; the 3rd, 8th, 15th and 30th make a
/// prompt due, and a due prompt opens on the next win screen, once the celebration is over. A loss
/// or the ad that may follow a level is the worst moment to ask, so a level start never opens it.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Present once the player has gone to rate the game: the prompt never opens by itself again.</summary>
    public const string RateUsKey = "RateUs";

    /// <summary>Present while a prompt is due and has not yet found a win screen; it outlives the run.</summary>
    public const string RateDueKey = "RateDue";

    /// <summary>From the next-level button's appearing to the prompt: the zoom, the pose and the sparks have played.</summary>
    public const float RatePromptDelaySeconds = 1.5f;

    private void CountLevelStart()
    {
        int count = Config.numberOpenApp + 1;
        Config.numberOpenApp = count;
        if (count is 3 or 8 or 15 or 30 && !Runtime.Store.HasKey(RateUsKey))
        {
            Runtime.Store.SetInt(RateDueKey, 1);
        }
    }

    private IEnumerator IEOfferRate()
    {
        if (!Runtime.Store.HasKey(RateDueKey))
        {
            yield break;
        }

        yield return new WaitForSeconds(RatePromptDelaySeconds);

        // A player already on the way out (the cover is closing) keeps the prompt due for the next win.
        bool leaving = isNextLevel || isRestart || (splash != null && splash.GameObject.ActiveSelf);
        if (leaving || Runtime.Store.HasKey(RateUsKey))
        {
            yield break;
        }

        LoadingController? loading = Loading;
        if (loading == null || loading.puRates == null)
        {
            yield break;
        }

        Runtime.Store.DeleteKey(RateDueKey);
        loading.puRates.SetActive(true);
        Analytics?.ShowRate();
    }
}
