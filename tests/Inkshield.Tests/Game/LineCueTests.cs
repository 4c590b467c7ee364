/*
 * Plays the "Water" level to check the cue on the glass: it swings while the pointer is near,
 * stops when the pointer leaves, and stays still for good once the line is drawn. The pointer is
 * placed in world units and the look object's rotation is read after each frame.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

public sealed class LineCueTests
{
    [Fact]
    public void The_glass_the_line_breaks_trembles_while_the_pointer_is_near_until_the_line_is_drawn()
    {
        using var game = new GameFixture();
        game.Launch(LevelList.NumberOf("Water"));
        game.RunUntil(0.5);
        LineCue cue = game.Runtime.Scene.FindObjectOfType<LineCue>()!;
        GameObject look = cue.look!;
        Vector2 glass = cue.Transform.Position;

        var swings = new List<float>();
        game.PointAt(glass + new Vector2(0.8f, 0.4f));
        for (int frame = 0; frame < 20; frame++)
        {
            game.Frames(1);
            swings.Add(look.Transform.LocalRotation);
        }

        // Both directions must pass 2 degrees within 20 frames, so a glass that merely leans
        // fails, while 4 degrees bounds the swing.
        Assert.True(swings.Max() > 2f && swings.Min() < -2f, $"the glass swung {swings.Min():0.0}..{swings.Max():0.0} degrees");
        Assert.All(swings, s => Assert.InRange(s, -4f, 4f));

        game.PointAt(new Vector2(2f, -3f));
        game.Frames(1);
        Assert.Equal(0f, look.Transform.LocalRotation);

        // Once the line is drawn the level plays; the glass keeps still under the pointer.
        game.Draw(new(1f, 4f), new(1.5f, 4f), new(2f, 4f));
        game.PointAt(glass);
        game.Frames(10);
        Assert.Equal(0f, look.Transform.LocalRotation);
    }
}
