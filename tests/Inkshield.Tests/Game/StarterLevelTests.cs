/*
 * Plays the Hive and Rocks levels with one stroke each time and checks the verdict that follows.
 * Each row gives a level, the points of a stroke and the verdict expected; the test launches a
 * game holding only that level, draws the stroke, runs on and reads back the recorded events.
 */
using System.Numerics;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class StarterLevelTests
{
    public static TheoryData<string, Vector2[], string> Strokes => new()
    {
        // level, stroke, verdict 9 s after the stroke
        { "Hive", [new(-2.6f, -2.75f), new(-1.98f, -3.4f), new(-1.35f, -4.05f), new(-0.73f, -4.7f), new(-0.1f, -5.35f)], "win" },
        { "Hive", [new(-1.9f, -2.9f), new(-1f, -2.9f), new(0f, -2.9f), new(1f, -2.9f), new(1.9f, -2.9f)], "fail" },
        { "Hive", [new(-3.8f, 2f), new(-3.4f, 2f), new(-3f, 2f)], "fail" },
        { "Rocks", [new(-4.35f, -2.4f), new(-3.61f, -3.14f), new(-2.88f, -3.88f), new(-2.14f, -4.61f), new(-1.4f, -5.35f)], "win" },
        { "Rocks", [new(-1.9f, -2.9f), new(-1f, -2.9f), new(0f, -2.9f), new(1f, -2.9f), new(1.9f, -2.9f)], "fail" },
        { "Rocks", [new(-3.8f, 2f), new(-3.4f, 2f), new(-3f, 2f)], "fail" },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_starter_level_is_won_by_its_solution_and_lost_by_a_miss(string level, Vector2[] stroke, string verdict)
    {
        using var game = new GameFixture();
        game.Launch(1, [level]);
        game.RunUntil(1);
        // Draw hands back the time of the release, so the wait below counts from there however
        // long the stroke took.
        double released = game.Draw(stroke);
        game.RunUntil(released + 9);

        Assert.Equal([verdict], game.NamesOf(GameController.VerdictEventKind));
        // Hive must spawn its three bees on a lost stroke too, so a win there is not down to a
        // hive that stayed empty.
        Assert.Equal(level == "Hive" ? 3 : 0, game.TimesOf("spawn", "Prefabs/Bee").Count);
    }
}
