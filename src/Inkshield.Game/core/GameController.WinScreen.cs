using System.Globalization;
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// The win screen around the zoomed character: a ribbon that says which level is complete, with the
/// next-level button under it, both laid out below the character wherever the zoom leaves it (above
/// it when it stands too low), and the in-play buttons out of the way.
/// </summary>
public sealed partial class GameController
{
    // The win zoom shows this many canvas units per world unit: the canvas's height over the view's.
    private const float CanvasHeight = 1920f;
    private const float WinCanvasPerUnit = CanvasHeight / (2f * CameraController.WinSize);

    // From the character's position to the top of its head and to its feet, in world units, with room.
    private const float CharacterAbove = 1.1f;
    private const float CharacterBelow = 1.0f;

    // From the button's centre, where it is placed, down to its bottom edge and up to the top of
    // the ribbon and the stars over it; the lowest centre keeps it clear of the banner's strip.
    private const float ButtonHalfHeight = 95f;
    private const float ButtonToRibbonTop = 500f;
    private const float LowestButton = 240f;
    private const float HighestTop = 1880f;

    /// <summary>The level's name on the win ribbon, under the words that it is complete.</summary>
    public Text? txtWinLevelTitle;

    /// <summary>
    /// What serves only the play (pause, settings, the level's labels and ink gauge, which the ribbon
    /// says again) and steps aside once the level is won, leaving room over the characters.
    /// </summary>
    public GameObject[] hudInPlay = [];

    /// <summary>"Level 3 complete!": what the win ribbon says above the level's name.</summary>
    public static string CompleteText(int levelIndex) =>
        "Level " + (levelIndex + 1).ToString(CultureInfo.InvariantCulture) + " complete!";

    private void StepHudAside()
    {
        foreach (GameObject button in hudInPlay)
        {
            if (button != null)
            {
                button.SetActive(false);
            }
        }
    }

    // Every character counts (two friends stand apart): the ribbon goes under the lowest feet, or
    // over the highest head, or failing both under the one the camera is on.
    private void LayOutWinScreen(Vector2 zoomedOn, Vector2 cameraCentre)
    {
        if (btnNextLevel == null)
        {
            return;
        }

        float lowest = zoomedOn.Y;
        float highest = zoomedOn.Y;
        _characters.Clear();
        Scene.FindObjectsOfType(_characters);
        foreach (ILevelCharacter character in _characters)
        {
            if (character is Component figure)
            {
                lowest = Math.Min(lowest, figure.Transform.Position.Y);
                highest = Math.Max(highest, figure.Transform.Position.Y);
            }
        }

        _characters.Clear();
        Vector2 at = btnNextLevel.Transform.LocalPosition;
        float below = CanvasY(lowest, cameraCentre) - (CharacterBelow * WinCanvasPerUnit) - ButtonToRibbonTop;
        float above = CanvasY(highest, cameraCentre) + (CharacterAbove * WinCanvasPerUnit) + ButtonHalfHeight;
        if (below >= LowestButton)
        {
            at.Y = Math.Min(below, at.Y);
        }
        else if (above + ButtonToRibbonTop <= HighestTop)
        {
            at.Y = above;
        }
        else
        {
            at.Y = Math.Max(LowestButton, CanvasY(zoomedOn.Y, cameraCentre) - (CharacterBelow * WinCanvasPerUnit) - ButtonToRibbonTop);
        }

        btnNextLevel.Transform.LocalPosition = at;
    }

    // Canvas heights run from 0 at the bottom to 1920 at the top, the camera's centre at 960.
    private static float CanvasY(float worldY, Vector2 cameraCentre) => (CanvasHeight / 2f) + ((worldY - cameraCentre.Y) * WinCanvasPerUnit);
}
