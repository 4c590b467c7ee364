using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class TutorialStrokeTests
{
    // The fixture level's own overlay "#tut" replaced by one tracing an L: 2 m right, then 1 m up, in
    // one second, held for half a second.
    private static string Level()
    {
        string level = GameFixture.LevelJson(GameMode.Destroy);
        return level.Replace(
            """{"id": "tut", "name": "Tutorial"}""",
            """
            {"id": "tut", "name": "Tutorial", "position": [1, 1], "components": [
               {"type": "LineRenderer"},
               {"type": "TutorialStroke", "points": [[0, 0], [2, 0], [2, 1]], "trail": "#tut", "finger": "#finger", "drawSeconds": 1, "holdSeconds": 0.5}],
             "children": [{"id": "finger", "name": "Finger"}]}
            """,
            StringComparison.Ordinal);
    }

    [Fact]
    public void The_fingertip_traces_the_stroke_holds_it_and_starts_again_until_the_first_stroke_hides_it()
    {
        using var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = Level() });
        game.Launch(1, ["T"]);
        TutorialStroke tutorial = game.Runtime.Scene.FindObjectOfType<TutorialStroke>()!;
        LineRenderer trail = tutorial.trail!;
        GameObject finger = tutorial.finger!;

        // Three quarters into the pass (2.25 of 3 m, give or take the frame the overlay started in)
        // the trail runs along the first leg and a little way up the second, the fingertip at its head.
        game.RunUntil(0.75);
        Assert.Equal(3, trail.positionCount);
        Vector2 head = trail.GetPosition(2);
        Assert.Equal(2f, head.X, 3);
        Assert.InRange(head.Y, 0.1f, 0.4f);
        AssertNear(head, finger.Transform.LocalPosition);
        AssertNear(head + new Vector2(1, 1), finger.Transform.Position);

        // Held whole at the end, then back to the start for the next pass.
        game.RunUntil(1.25);
        AssertNear(new Vector2(2, 1), trail.GetPosition(trail.positionCount - 1));
        game.RunUntil(1.6);
        Assert.Equal(2, trail.positionCount);
        Assert.True(finger.Transform.LocalPosition.X < 0.5f);

        // The first stroke hides the overlay for good; drawing goes on as usual.
        game.Draw(new Vector2(-3, 3), new Vector2(-2, 3));
        Assert.False(tutorial.GameObject.ActiveSelf);
        game.Draw(new Vector2(-3, 2), new Vector2(-2, 2));
        Assert.False(tutorial.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_overlay_stays_through_the_pause_the_settings_and_the_rate_prompt_until_the_first_stroke()
    {
        using var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = Level() });
        game.Launch(1, ["T"]);
        game.RunUntil(0.5);
        GameObject overlay = game.Runtime.Scene.FindObjectOfType<TutorialStroke>()!.GameObject;

        game.Click("ButtonPause");
        game.Click("ButtonResume");
        game.Click("ButtonSettings");
        game.Runtime.Scene.FindObjectOfType<KeyShortcuts>()!.setting!.GetComponent<Panel>()!.Close();
        game.Frames(1);
        LoadingController.instances!.puRates!.SetActive(true);
        game.Click("ButtonLater");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(overlay.ActiveSelf);

        game.Draw(new Vector2(-1, 3), new Vector2(0, 3));
        Assert.False(overlay.ActiveSelf);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
