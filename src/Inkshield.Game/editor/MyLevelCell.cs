using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Game.Editor;

/// <summary>
/// One row of "My levels": the level's picture, its name, finished or draft, the stars the player
/// earned on it, and its buttons. The list reuses the row for other levels while the player
/// scrolls, so <see cref="Show"/> sets every part.
/// </summary>
[Loadable]
public sealed class MyLevelCell : Component
{
    public Image? picture;

    public Text? title;

    /// <summary>Says "Finished" or "Draft".</summary>
    public Text? state;

    /// <summary>The filled stars, in order; as many show as the level's best.</summary>
    public GameObject[] stars = [];

    /// <summary>Shown on the row of the level just added or played.</summary>
    public GameObject? highlight;

    public Color finishedColor = new(0.18f, 0.49f, 0.2f, 1f);

    public Color draftColor = new(0.54f, 0.43f, 0.23f, 1f);

    private MyLevelsList? _list;

    /// <summary>The level the row shows now.</summary>
    public string LevelName { get; private set; } = "";

    public void Show(MyLevelsList list, string name, string? pictureSprite, bool finished, int starCount, bool highlighted)
    {
        _list = list;
        LevelName = name;
        if (picture != null)
        {
            picture.sprite = pictureSprite;
        }

        if (title != null)
        {
            title.text = name;
        }

        if (state != null)
        {
            state.text = finished ? "Finished" : "Draft";
            state.color = finished ? finishedColor : draftColor;
        }

        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].SetActive(i < starCount);
        }

        if (highlight != null)
        {
            highlight.SetActive(highlighted);
        }
    }

    public void Play() => _list?.Play(LevelName);

    public void Edit() => _list?.Edit(LevelName);

    public void Share() => _list?.Share(LevelName);

    public void Delete() => _list?.AskDelete(LevelName);
}
