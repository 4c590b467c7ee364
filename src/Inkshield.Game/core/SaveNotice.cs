using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// Tells the player, once a run, that their progress cannot be saved (a full or read-only disk, a
/// data folder that cannot be made): the game plays on with the progress in memory, and without
/// this they would learn it only at the next start. The log holds the reason.
/// </summary>
[Loadable]
public sealed class SaveNotice : Component
{
    /// <summary>The card that says so; shown once, closed by a tap or after <see cref="showSeconds"/>.</summary>
    public GameObject? card;

    /// <summary>Seconds of real time the card stays up unless tapped away.</summary>
    public float showSeconds = 8f;

    private bool _told;
    private double _hideAt;

    /// <summary>True once the card has been shown this run.</summary>
    public bool Told => _told;

    /// <summary>The card's tap.</summary>
    public void Close()
    {
        if (card != null)
        {
            card.SetActive(false);
        }
    }

    protected override void Update()
    {
        double now = Runtime.Time.UnscaledTimeSinceStart;
        if (!_told)
        {
            if (Runtime.Store.SaveProblem is null)
            {
                return;
            }

            _told = true;
            _hideAt = now + showSeconds;
            if (card != null)
            {
                card.SetActive(true);
            }

            return;
        }

        if (now >= _hideAt)
        {
            Close();
        }
    }
}
