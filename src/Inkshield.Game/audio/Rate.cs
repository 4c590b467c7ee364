using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Platform;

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

    /// <summary>
    /// Hands the store page to the platform and tells the player what came of it, since the page
    /// opens in another window (or, with nothing to open it, not at all).
    /// </summary>
    public static void OpenStorePage(Runtime runtime, Scene scene)
    {
        bool opened = runtime.Opener.Open(StorePage);
        Toast? toast = Toast.Find(scene);
        if (toast == null)
        {
            return;
        }

        string page = PageName();
        if (opened)
        {
            toast.Show("Thank you!", $"{page} opens in your browser");
        }
        else
        {
            toast.Show("No browser to open the page", $"Rate us at {page}");
        }
    }

    /// <summary>The page's address as a player would type it.</summary>
    private static string PageName() =>
        Uri.TryCreate(StorePage, UriKind.Absolute, out Uri? uri) ? uri.Host : StorePage;

    /// <summary>Records the rating (the store key, then the "Rate" event) before the store page opens.</summary>
    public void RateUs()
    {
        Runtime.Store.SetInt(GameController.RateUsKey, 1);
        LogEvent? analytics = LogEvent.instance;
        if (analytics != null)
        {
            analytics!.Rate();
        }

        OpenStorePage(Runtime, Scene);
    }
}
