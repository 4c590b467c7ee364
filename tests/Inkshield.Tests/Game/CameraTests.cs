/*
 * Checks what the camera shows: side walls that match the window's shape, and the zoom that
 * follows a win. Play launches a one-level game at a chosen window width, and MainCamera looks the
 * camera up afresh, since a replayed attempt has a new one. The win tests call Controller.Win, let
 * the half-second wait and the zoom run out on the game's clock, and then read the camera's size
 * and centre. CameraController.instances is static and has to name the controller of the running
 * attempt.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class CameraTests
{
    private static GameFixture Play(string stage, int width = Screen.DefaultWidth)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, stage) });
        // The width must be set before Launch, because the wall test reads the walls straight
        // afterwards without running another frame.
        game.Runtime.Screen.Width = width;
        game.Launch(1, ["T"]);
        return game;
    }

    private static Camera MainCamera(GameFixture game) => Camera.FindMain(game.Runtime.Scene)!;

    /// <summary>
    /// The half-height stays 8 and the half-width is 8 times width over height: in a window 960
    /// high, 540 gives 4.5, 720 gives 6 and 960 gives 8.
    /// </summary>
    [Theory]
    [InlineData(540, 4.5f)]
    [InlineData(720, 6f)]
    [InlineData(960, 8f)]
    public void The_side_walls_follow_the_windows_aspect_and_the_top_and_bottom_stay(int width, float halfWidth)
    {
        using GameFixture game = Play("", width);
        Scene scene = game.Runtime.Scene;

        Assert.Equal(new Vector2(-halfWidth, -8f), scene.Find("BoundLeft")!.Transform.Position);
        Assert.Equal(new Vector2(halfWidth, 8f), scene.Find("BoundRight")!.Transform.Position);
        Assert.Equal(new Vector2(0f, 8f), scene.Find("BoundTop")!.Transform.Position);
        Assert.Equal(new Vector2(0f, -8f), scene.Find("BoundBot")!.Transform.Position);
        Assert.Empty(game.ErrorLines());
    }

    /// <summary>
    /// At width 720 the right wall stands at x 6. Without it the ball, leaving x 5 at 8 units a
    /// second, would be near x 17 after 1.5 seconds; at the 540 width the wall would be at 4.5,
    /// already behind the ball.
    /// </summary>
    [Fact]
    public void A_ball_thrown_sideways_stays_on_a_wider_screen()
    {
        using GameFixture game = Play("""{"name": "Ball", "position": [5, 0], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.3}]}""", 720);
        Engine.Physics.Rigidbody2D ball = game.Runtime.Scene.Find("Ball")!.GetComponent<Engine.Physics.Rigidbody2D>()!;
        ball.Velocity = new Vector2(8, 0);
        game.RunUntil(1.5);

        Assert.InRange(ball.Transform.Position.X, 4f, 6f);
    }

    /// <summary>
    /// A living pup at (1.5, -3) draws the centre to (1.5, -2.75), while a pup that dies after the
    /// verdict but before the zoom leaves it at the origin and does not get its win animation. The
    /// next-level button comes up in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_zooms_in_a_quarter_unit_above_the_character_half_a_second_after_the_verdict(bool characterLives)
    {
        using GameFixture game = Play("""{"template": "Prefabs/Pup", "position": [1.5, -3]}""");
        Player pup = game.Runtime.Scene.FindObjectOfType<Player>()!;
        Camera camera = MainCamera(game);
        game.RunUntil(0.5);
        double won = game.Now;
        game.Controller.Win();
        if (!characterLives)
        {
            pup.SetDie();
        }

        game.RunUntil(won + 0.5);
        // Half a second after the verdict the size is still the full 8, so the whole zoom has to
        // fit between here and the check at 1.05.
        Assert.Equal(8f, camera.orthographicSize);
        game.RunUntil(won + 1.05);

        Assert.Equal(CameraController.WinSize, camera.orthographicSize, 4);
        Vector2 expected = characterLives ? new Vector2(1.5f, -2.75f) : Vector2.Zero;
        Assert.Equal(expected.X, camera.Transform.Position.X, 4);
        Assert.Equal(expected.Y, camera.Transform.Position.Y, 4);
        Assert.True(game.Controller.btnNextLevel!.ActiveSelf);
        Assert.Equal(characterLives, pup.animator!.GetBool(Player.WinParameter));
    }

    /// <summary>
    /// In the first row the pup at (3.8, -7) asks for a centre of (3.8, -6.75), which is held to
    /// (1.6875, -3). Only the last row needs no limit: (1, 0) gives (1, 0.25).
    /// </summary>
    public static TheoryData<float, float, float, float> StageEdges => new()
    {
        // where the pup stands, where the zoom centres: inside the stage, whose half-width at the
        // zoom is 5 x 9/16 = 2.8125, so the centre stays within 1.6875 of the middle and 3 of the top
        { 3.8f, -7f, 1.6875f, -3f },
        { -4f, 6.5f, -1.6875f, 3f },
        { 0f, -7.5f, 0f, -3f },
        { 1f, 0f, 1f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(StageEdges))]
    public void The_win_zoom_stays_inside_the_stage_and_lays_the_ribbon_and_button_out_clear_of_the_pup(float x, float y, float centreX, float centreY)
    {
        using GameFixture game = Play($$$"""{"template": "Prefabs/Pup", "position": [{{{x}}}, {{{y}}}]}""");
        Camera camera = MainCamera(game);
        game.RunUntil(0.5);
        game.Controller.Win();
        game.RunUntil(game.Now + 1.1);

        Assert.Equal(centreX, camera.Transform.Position.X, 3);
        Assert.Equal(centreY, camera.Transform.Position.Y, 3);

        // The pup's box and the ribbon's and button's boxes, in screen pixels, do not meet.
        Player pup = game.Runtime.Scene.FindObjectOfType<Player>()!;
        Vector2 pupAt = camera.WorldToScreenPoint(pup.Transform.Position);
        // The view is twice the orthographic size high, so this is the number of pixels in one
        // world unit: a 960 pixel window at size 5 gives 96, and the pup's box reaches 0.8 of that
        // above and below its centre.
        float unit = game.Runtime.Screen.Height / (2f * CameraController.WinSize);
        (float Bottom, float Top) pupSpan = (pupAt.Y - (0.8f * unit), pupAt.Y + (0.8f * unit));
        foreach (string name in (string[])["ButtonNext", "Ribbon"])
        {
            // The canvas has its own units, so the box's edges are turned into screen pixels
            // before they are set against the pup's span.
            Engine.UI.Image box = game.Runtime.Scene.Find(name)!.GetComponent<Engine.UI.Image>()!;
            Engine.UI.Canvas canvas = box.GameObject.GetComponentInParent<Engine.UI.Canvas>()!;
            Engine.UI.CanvasRect rect = canvas.RectOf(box);
            float bottom = canvas.CanvasToScreenPoint(rect.Min).Y;
            float top = canvas.CanvasToScreenPoint(rect.Max).Y;
            // Two spans are clear of each other when one ends below the start of the other. Only
            // heights are compared, so passing does not depend on where the boxes lie sideways.
            Assert.True(top < pupSpan.Bottom || bottom > pupSpan.Top, $"{name} spans {bottom:0}..{top:0} px over the pup's {pupSpan.Bottom:0}..{pupSpan.Top:0}");
            Assert.InRange(bottom, 0f, game.Runtime.Screen.Height);
            Assert.InRange(top, 0f, game.Runtime.Screen.Height);
        }

        // The sequence is compared in order, so adding, dropping or moving an entry of hudInPlay
        // means changing this list too.
        Assert.Equal(["ButtonPause", "ButtonSettings", "TxtLevelIndex", "LevelNamePlate", "TxtLevelName", "InkGauge"], game.Controller.hudInPlay.Select(b => b.Name));
        Assert.All(game.Controller.hudInPlay, b => Assert.False(b.ActiveSelf));
        Assert.NotNull(game.FindButton("ButtonRestart"));
    }

    /// <summary>
    /// After the failure the level starts again by itself, which the second entry in GameStarts
    /// confirms. The static instance must by then be the new controller, whose camera is the one
    /// the scene finds and the win zooms: the pup at y 2 puts it at 2.25.
    /// </summary>
    [Fact]
    public void A_replayed_attempt_zooms_its_own_new_camera()
    {
        using GameFixture game = Play("""{"template": "Prefabs/Pup", "position": [-1, 2]}""");
        CameraController first = CameraController.instances!;
        game.Controller.Fail();
        game.RunUntil(2);
        Assert.Equal(2, game.GameStarts.Count);

        CameraController second = CameraController.instances!;
        Assert.NotSame(first, second);
        double won = game.Now;
        game.Controller.Win();
        game.RunUntil(won + 1.05);

        Camera camera = MainCamera(game);
        Assert.Same(second.camera, camera);
        Assert.Equal(CameraController.WinSize, camera.orthographicSize, 4);
        Assert.Equal(2.25f, camera.Transform.Position.Y, 4);
    }
}
