using System.Collections;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;

namespace Inkshield.Game;

/// <summary>
/// What the player is told when an attempt goes nowhere or is lost. A goal level has no clock, so a
/// line that missed leaves a still scene that no rule will ever decide: once the stroke has ended and
/// nothing has moved for a while, the restart is offered ("Try again") without calling it a loss. A
/// loss shows the same words over the character's fate before the level starts again.
/// </summary>
public sealed partial class GameController
{
    /// <summary>How long the scene must stay still after the stroke before the restart is offered.</summary>
    public const float StillSecondsBeforeTryAgain = 3f;

    // Slower than this, a body is settling, not going anywhere.
    private const float StillSpeed = 0.05f;
    private const float StillTurnDegrees = 3f;

    private const float LossWordsDelaySeconds = 0.3f;

    /// <summary>The restart offered after a still miss in a goal level.</summary>
    public GameObject? btnTryAgain;

    /// <summary>The words shown over a loss, before the level starts again.</summary>
    public GameObject? txtTryAgain;

    // Win and Fail stop every routine of the controller, so a verdict ends the watch.
    private IEnumerator IEOfferTryAgainWhenStill()
    {
        float still = 0f;
        while (still < StillSecondsBeforeTryAgain)
        {
            yield return null;
            still = Scene.Physics.AnyBodyMoving(StillSpeed, StillTurnDegrees) ? 0f : still + Runtime.Time.DeltaTime;
        }

        if (btnTryAgain != null)
        {
            btnTryAgain.SetActive(true);
        }
    }

    // A verdict that comes after all (something falls at last) takes the offer back.
    private void WithdrawTryAgain()
    {
        if (btnTryAgain != null)
        {
            btnTryAgain.SetActive(false);
        }
    }

    private IEnumerator IEShowLossWords()
    {
        yield return new WaitForSeconds(LossWordsDelaySeconds);
        if (txtTryAgain != null)
        {
            txtTryAgain.SetActive(true);
        }
    }
}
