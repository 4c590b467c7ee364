/*
 * Checks that the interface does not get in the way of the stage. The tests run a GameFixture, let
 * a level settle, then compare interface and stage in world units through the scene's main camera.
 * The first test looks at hit areas and samples the stage point by point. The other two walk the
 * shipped level list, reloading the game scene per level, and look at colliders, stored strokes
 * and rigid bodies. WorldBox turns a graphic's canvas rectangle into a world box, and HudBoxes
 * builds on it. Findings gather in a list that must end empty.
 */
using System.Numerics;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class LevelLayoutTests
{
    /// <summary>The top of the stage levels are laid out in; the interface keeps above it.</summary>
    private const float StageTop = 6f;

    [Fact]
    public void In_play_the_interface_takes_clicks_only_where_it_draws_and_only_above_the_stage()
    {
        // The game runs to 1.5 s before anything is read, so the layout is judged during play and
        // not under the opening cover.
        using var game = new GameFixture();
        game.Launch(1);
        game.RunUntil(1.5);
        Camera camera = Camera.FindMain(game.Runtime.Scene)!;

        // Problems are collected instead of asserted one by one, so a single run names the
        // offending graphics and points together.
        var problems = new List<string>();
        foreach (Canvas canvas in game.Runtime.EventSystem.RunningCanvases)
        {
            var graphics = new List<Graphic>();
            canvas.GameObject.GetComponentsInChildren(graphics);
            foreach (Graphic graphic in graphics)
            {
                // A graphic that is switched off or is no raycast target cannot take a click, so
                // where it lies does not matter here.
                if (!graphic.IsActiveAndEnabled || !graphic.raycastTarget)
                {
                    continue;
                }

                // A hit area is a drawn face: an image with something to show, not an invisible pad.
                if (graphic is not Image { sprite: not null } image || image.color.A == 0)
                {
                    problems.Add($"{graphic.Name} takes clicks where nothing of it is drawn");
                }

                (Vector2 min, _) = WorldBox(canvas, graphic, camera);
                // The stage lies below StageTop, so the box's lower edge alone decides. A button
                // reaching from y = 5.8 to 7 is reported, one from 6 to 7 passes.
                if (min.Y < StageTop)
                {
                    problems.Add($"{graphic.Name} reaches down to y = {min.Y:0.00}");
                }
            }
        }

        // Every point of the stage takes a stroke, on the left as on the right.
        for (float x = -4.45f; x < 4.5f; x += 0.1f)
        {
            // Samples sit 0.1 apart in both directions, starting half a step in from -4.5 and -8.
            // A hit area thinner than 0.1 can fall between two of them, which is one reason the
            // boxes are checked separately above.
            for (float y = -7.95f; y < StageTop; y += 0.1f)
            {
                if (game.Runtime.EventSystem.IsPointerOverUI(camera.WorldToScreenPoint(new Vector2(x, y))))
                {
                    problems.Add($"the interface covers ({x:0.00}, {y:0.00})");
                }
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void What_each_shipped_level_lays_out_and_its_strokes_are_clear_of_the_interface()
    {
        using var game = new GameFixture();
        game.Launch(1);
        string[] levels = LoadingController.instances!.levels;
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        var covered = new List<string>();
        for (int index = 0; index < levels.Length; index++)
        {
            // The index counts from 0 and must be set before the load, because the game scene
            // picks its level from it. Messages add 1 to match the level number.
            Config.levelIndex = index;
            game.Runtime.LoadSceneNow(GameController.GameScene);

            // Past the cover that fades in every attempt: then the stage is the player's.
            game.Frames(90);
            // Looked up again after each load, since the camera belongs to the scene just loaded.
            // The local function below captures this one.
            Camera camera = Camera.FindMain(game.Runtime.Scene)!;
            bool Covered(Vector2 world) => game.Runtime.EventSystem.IsPointerOverUI(camera.WorldToScreenPoint(world));

            GameObject level = game.Controller.levelController!.GameObject;
            var colliders = new List<Collider2D>();
            level.GetComponentsInChildren(colliders);
            foreach (Collider2D collider in colliders)
            {
                // The test is made at the collider's transform position, not over its whole
                // outline.
                if (Covered(collider.Transform.Position))
                {
                    covered.Add($"level {index + 1} ({levels[index]}): {collider.GameObject.Name} at {collider.Transform.Position}");
                }
            }

            // The strokes come from the data directory beside the test binaries, under the level's
            // name. Both the solving stroke and the missing one must be drawable, so both are
            // checked point by point.
            SolutionFile strokes = SolutionFile.Load(SolutionFile.PathOf(data, levels[index]));
            foreach ((string which, Stroke stroke) in new[] { ("solution", strokes.Solution), ("miss", strokes.Miss) })
            {
                foreach (Vector2 point in stroke.Points)
                {
                    if (Covered(point))
                    {
                        covered.Add($"level {index + 1} ({levels[index]}): its {which} at {point}");
                    }
                }
            }
        }

        Assert.Empty(covered);
    }

    [Fact]
    public void No_moving_piece_of_a_shipped_level_starts_under_the_buttons_or_the_level_labels()
    {
        using var game = new GameFixture();
        game.Launch(1);
        string[] levels = LoadingController.instances!.levels;
        var under = new List<string>();
        for (int index = 0; index < levels.Length; index++)
        {
            Config.levelIndex = index;
            game.Runtime.LoadSceneNow(GameController.GameScene);
            // One frame lets the scene come up while bodies are still close to where they start.
            // Waiting 90 frames, as the test above does, would let them move away first.
            game.Frames(1);
            Camera camera = Camera.FindMain(game.Runtime.Scene)!;
            List<(string Name, Vector2 Min, Vector2 Max)> hud = HudBoxes(game, camera);
            foreach (Rigidbody2D body in game.Runtime.Scene.FindObjectsOfType<Rigidbody2D>())
            {
                Vector2 at = body.Transform.Position;
                foreach ((string name, Vector2 min, Vector2 max) in hud)
                {
                    // The comparison is strict, so a body exactly on the edge of a grown box
                    // passes. A body inside two boxes is listed once for each.
                    if (at.X > min.X && at.X < max.X && at.Y > min.Y && at.Y < max.Y)
                    {
                        under.Add($"level {index + 1} ({levels[index]}): {body.GameObject.Name} at {at} under {name}");
                    }
                }
            }
        }

        Assert.Empty(under);
    }

    // The boxes, in world units, of what the level's interface shows during play, grown by a piece's
    // usual half-size.
    private static List<(string, Vector2, Vector2)> HudBoxes(GameFixture game, Camera camera)
    {
        // Growing the boxes lets a body's position stand in for its extent: a box from (1, 2) to
        // (3, 3) becomes (0.65, 1.65) to (3.35, 3.35).
        const float Margin = 0.35f;
        var boxes = new List<(string, Vector2, Vector2)>();
        foreach (string name in (string[])["ButtonMenu", "ButtonRestart", "ButtonPause", "ButtonSettings", "ButtonHint", "TxtLevelIndex", "TxtLevelName"])
        {
            GameObject? obj = game.Runtime.Scene.Find(name);
            Graphic? graphic = obj?.GetComponent<Graphic>();
            // An object that is missing gives a null graphic, so the first test settles it before
            // obj is used. Missing and hidden items are skipped without a failure, so a renamed
            // button must be renamed in the list above too.
            if (graphic == null || !obj!.ActiveInHierarchy)
            {
                continue;
            }

            (Vector2 min, Vector2 max) = WorldBox(obj.GetComponentInParent<Canvas>()!, graphic, camera);
            boxes.Add((name, min - new Vector2(Margin), max + new Vector2(Margin)));
        }

        return boxes;
    }

    private static (Vector2 Min, Vector2 Max) WorldBox(Canvas canvas, Graphic graphic, Camera camera)
    {
        CanvasRect rect = canvas.RectOf(graphic);
        Vector2 min = camera.ScreenToWorldPoint(canvas.CanvasToScreenPoint(rect.Min));
        Vector2 max = camera.ScreenToWorldPoint(canvas.CanvasToScreenPoint(rect.Max));
        // The conversions may turn an axis over, so the corners are sorted per component: (0, 5)
        // and (2, 3) give (0, 3) and (2, 5). Callers rely on Min being the lower left.
        return (Vector2.Min(min, max), Vector2.Max(min, max));
    }
}
