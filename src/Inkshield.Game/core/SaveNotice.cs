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
    /// <summary>The card that says so.</summary>
    public Toast? toast;

    /// <summary>Seconds of real time the message stays up unless tapped away: longer than a button's answer, as it is unasked.</summary>
    public float showSeconds = 8f;

    public string title = "Your progress cannot be saved";

    public string detail = "Play on: it is kept until you quit";

    private bool _told;

    /// <summary>True once the message has been shown this run.</summary>
    public bool Told => _told;

    protected override void Update()
    {
        if (_told || Runtime.Store.SaveProblem is null)
        {
            return;
        }

        _told = true;
        if (toast != null)
        {
            toast.Show(title, detail, showSeconds);
        }
    }
}
