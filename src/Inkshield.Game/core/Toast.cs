using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// A short card of two lines over everything, closed by a tap or after <see cref="showSeconds"/> of
/// real time: how a button whose effect happens elsewhere (a browser opening, nothing to restore) or a
/// problem the player must know of says so, instead of leaving the press unanswered.
/// </summary>
/// <remarks>
/// It lives on the launch scene's kept canvas, so every later scene reaches the one card through
/// <see cref="Find"/>. A second message replaces the first and starts its time afresh.
/// </remarks>
[Loadable]
public sealed class Toast : Component
{
    /// <summary>The card shown while a message is up; hidden otherwise.</summary>
    public GameObject? card;

    public Text? title;

    public Text? detail;

    /// <summary>Seconds of real time a message stays up unless tapped away.</summary>
    public float showSeconds = 3f;

    private double _hideAt;
    private Image? _cardImage;
    private float _cardHeight;
    private float _cardY;
    private float _titleY;
    private float _detailHeight;

    /// <summary>True while a message is shown.</summary>
    public bool Showing => card != null && card.ActiveSelf;

    /// <summary>The scene's card, or null where none is placed (a scene tested on its own).</summary>
    public static Toast? Find(Scene scene) => scene.FindObjectOfType<Toast>();

    /// <summary>Shows <paramref name="heading"/> over <paramref name="line"/> for <paramref name="seconds"/> (default <see cref="showSeconds"/>).</summary>
    public void Show(string heading, string line, float seconds = 0f)
    {
        if (title != null)
        {
            title.text = heading;
        }

        if (detail != null)
        {
            detail.text = line;
        }

        FitDetail();
        _hideAt = Runtime.Time.UnscaledTimeSinceStart + (seconds > 0f ? seconds : showSeconds);
        if (card != null)
        {
            card.SetActive(true);
        }
    }

    /// <summary>The card's tap.</summary>
    public void Close()
    {
        if (card != null)
        {
            card.SetActive(false);
        }
    }

    protected override void Awake()
    {
        _cardImage = card != null ? card.GetComponent<Image>() : null;
        if (_cardImage != null && title != null && detail != null)
        {
            (_cardHeight, _cardY) = (_cardImage.size.Y, card!.Transform.LocalPosition.Y);
            (_titleY, _detailHeight) = (title.Transform.LocalPosition.Y, detail.size.Y);
        }
    }

    // A wrapping detail of several lines (a file's whole problem) grows the card downward, line by
    // line, so the title stays where a one-line card has it.
    private void FitDetail()
    {
        if (_cardImage == null || title == null || detail == null || !detail.wrap)
        {
            return;
        }

        float grow = Math.Max(0, detail.Lines.Count - 1) * detail.fontSize * detail.lineSpacing;
        _cardImage.size = _cardImage.size with { Y = _cardHeight + grow };
        card!.Transform.LocalPosition = card.Transform.LocalPosition with { Y = _cardY - (grow / 2) };
        title.Transform.LocalPosition = title.Transform.LocalPosition with { Y = _titleY + (grow / 2) };
        detail.size = detail.size with { Y = _detailHeight + grow };
    }

    protected override void Update()
    {
        if (Showing && Runtime.Time.UnscaledTimeSinceStart >= _hideAt)
        {
            Close();
        }
    }
}
