using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// The "?" button's offer: a panel proposing the level's solution as a ghost path for a rewarded
/// ad. Accepting shows the ad, and the hint once it was watched; with no ad to show the hint comes
/// at once.
/// </summary>
[Loadable]
public sealed class HintOffer : Component
{
    public LevelScore? score;

    public Panel? panel;

    /// <summary>Opens the offer, unless the hint already shows or the level has none to give.</summary>
    public void Open()
    {
        if (score == null || !score.HasHint || score.Ghost != null || panel == null)
        {
            return;
        }

        // The panel takes the pointer: a stroke it interrupts would never see its release and
        // would hang in the air as an unmovable line.
        if (score.drawer != null)
        {
            score.drawer.CancelStroke();
        }

        panel.Open();
    }

    /// <summary>The offer's accept button.</summary>
    public void Watch()
    {
        if (panel != null)
        {
            panel.Close();
        }

        if (score == null || score.Ghost != null)
        {
            return;
        }

        AdsController.ShowRewardedOrGrant(this, score.GrantHint);
    }

    protected override void Start()
    {
        if (score != null && score.HasHint && score.Ghost == null)
        {
            AdsController.PrepareRewarded(this);
        }
    }
}
