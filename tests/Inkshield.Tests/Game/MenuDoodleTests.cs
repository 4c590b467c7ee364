/*
 * Drags across the menu's doodle pad and checks what stays behind. The stroke is built around the
 * pad's own centre, so it follows the pad if the scene moves it. Recorded positions, line points
 * and the ink object must then agree, and the menu must still be the open scene.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

/// <summary>The doodle pad of the "Menu" scene as shipped: a drag on it leaves ink and opens no level.</summary>
public sealed class MenuDoodleTests
{
    [Fact]
    public void A_drag_on_the_pad_hides_the_hint_and_leaves_an_ink_trail_without_opening_a_level()
    {
        using var game = new GameFixture();
        game.Launch(1);
        game.Runtime.LoadScene(GameController.MenuScene);
        game.Frames(2);
        Draw pad = game.Runtime.Scene.FindObjectOfType<Draw>()!;
        Vector2 centre = pad.Transform.Position;

        var stroke = new Vector2[12];
        for (int i = 0; i < stroke.Length; i++)
        {
            // Twelve points run from 1.2 left of the centre to 1.22 right of it, with a wave of at
            // most 0.3 up or down.
            stroke[i] = centre + new Vector2(-1.2f + (0.22f * i), 0.3f * MathF.Sin(i));
        }

        game.Draw(stroke);
        game.Frames(1);

        Assert.False(pad.tutorial!.ActiveSelf);
        Assert.True(pad.listDrawnPosition.Count >= 10, $"{pad.listDrawnPosition.Count} positions recorded");
        LineRenderer ink = pad.drawing!.GetComponent<LineRenderer>()!;
        Assert.Equal(pad.listDrawnPosition.Count, ink.positionCount);
        Vector3 last = pad.listDrawnPosition[^1];
        // The ink object itself travels with the stroke and ends on the last recorded point.
        Assert.Equal(new Vector2(last.X, last.Y), pad.drawing.Transform.Position);
        Assert.Equal(GameController.MenuScene, game.Runtime.Scene.Name);
        Assert.Empty(game.ErrorLines());
    }
}
