using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>The header of one chapter in the level grid: its name, its picture, and how far the player has come in it.</summary>
[Loadable]
public sealed class ChapterHeader : Component
{
    public Text? title;

    /// <summary>"7 / 10": the chapter's levels won of all of them.</summary>
    public Text? progress;

    public Image? art;

    /// <summary>Shown while the player's current level is in this chapter.</summary>
    public GameObject? here;

    /// <summary>
    /// The levels of the chapter from level index <paramref name="first"/>, <paramref name="count"/>
    /// of them, that the player has won: those below the saved level, and any with stars (the last
    /// level stays the saved one once it is won).
    /// </summary>
    public static int Won(int first, int count, int saveLevel)
    {
        int won = 0;
        for (int i = first; i < first + count; i++)
        {
            if (i < saveLevel || LevelRecord.Stars(i) > 0)
            {
                won++;
            }
        }

        return won;
    }
}
