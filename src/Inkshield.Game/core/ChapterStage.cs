using System.Globalization;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// Dresses one attempt in its chapter of the <see cref="ChapterList"/>: the chapter's art behind the
/// stage, the chapter's music, and on the chapter's first level a title card that fades away on its
/// own. The card is drawn only; it takes no clicks, so the first stroke can begin under it.
/// </summary>
[Loadable]
public sealed class ChapterStage : Component
{
    /// <summary>The sky behind every level, which the chapter's art replaces.</summary>
    public SpriteRenderer? backdrop;

    /// <summary>The title card, hidden outside a chapter's first level.</summary>
    public GameObject? card;

    /// <summary>"Chapter 2" on the card.</summary>
    public Text? heading;

    /// <summary>The chapter's name on the card.</summary>
    public Text? title;

    /// <summary>The card's graphics, faded out together.</summary>
    public Graphic[] fade = [];

    /// <summary>Seconds the card stands before it fades.</summary>
    public float holdSeconds = 1.2f;

    public float fadeSeconds = 0.6f;

    /// <summary>The chapter of this attempt's level, or null outside every chapter.</summary>
    public int? Chapter { get; private set; }

    protected override void Start()
    {
        if (card != null)
        {
            card.SetActive(false);
        }

        ChapterList? chapters = ChapterList.Current;
        Chapter = chapters?.ChapterOf(Config.levelIndex);
        if (chapters is null || Chapter is not int chapter)
        {
            return;
        }

        if (backdrop != null && chapters.ArtOf(chapter) is string art)
        {
            backdrop.sprite = art;
        }

        if (chapters.MusicOf(chapter) is string music)
        {
            SoundController.instances?.KeepMusic(music);
        }

        if (chapters.StartingAt(Config.levelIndex) == chapter)
        {
            ShowCard(chapter + 1, chapters.names[chapter]);
        }
    }

    private void ShowCard(int number, string name)
    {
        if (card == null)
        {
            return;
        }

        if (heading != null)
        {
            heading.text = string.Create(CultureInfo.InvariantCulture, $"Chapter {number}");
        }

        if (title != null)
        {
            title.text = name;
        }

        card.SetActive(true);
        for (int i = 0; i < fade.Length; i++)
        {
            Graphic graphic = fade[i];
            graphic.opacity = 1f;
            var tween = graphic.FadeTo(0f, fadeSeconds).SetDelay(holdSeconds);
            if (i == 0)
            {
                tween.OnComplete(() => card.SetActive(false));
            }
        }
    }
}
