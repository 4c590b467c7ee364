using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Platform;

namespace Inkshield.Game;

/// <summary>
/// The rate prompt's rate button: remembers that the player went to rate the game, so the prompt
/// never comes back by itself, reports it to analytics, and opens the game's page.
/// </summary>
[Loadable]
public sealed class Rate : Component
{
    /// <summary>
    /// Where the game is rated: on the desktop its web page, since no store handler for a
    /// <c>market:</c> address exists there.
    /// </summary>
    public static string StorePage => AppIdentity.WebPage;

    /// <summary>Hands the store page to the platform; without a handler for it, one info line is all.</summary>
    public static void OpenStorePage(Runtime runtime) => runtime.Opener.Open(StorePage);

    /// <summary>Records the rating (the store key, then the "Rate" event) before the store page opens.</summary>
    public void RateUs()
    {
        Runtime.Store.SetInt(GameController.RateUsKey, 1);
        LogEvent? analytics = LogEvent.instance;
        if (Registration.IsLive(analytics, this))
        {
            analytics!.Rate();
        }

        OpenStorePage(Runtime);
    }
}
