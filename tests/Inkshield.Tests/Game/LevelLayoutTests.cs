using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class LevelLayoutTests
{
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
            game.Frames(1);
            Camera camera = Camera.FindMain(game.Runtime.Scene)!;
            List<(string Name, Vector2 Min, Vector2 Max)> hud = HudBoxes(game, camera);
            foreach (Rigidbody2D body in game.Runtime.Scene.FindObjectsOfType<Rigidbody2D>())
            {
                Vector2 at = body.Transform.Position;
                foreach ((string name, Vector2 min, Vector2 max) in hud)
                {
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
        const float Margin = 0.35f;
        var boxes = new List<(string, Vector2, Vector2)>();
        foreach (string name in (string[])["ButtonMenu", "ButtonRestart", "ButtonPause", "ButtonSettings", "ButtonHint", "TxtLevelIndex", "TxtLevelName"])
        {
            GameObject? obj = game.Runtime.Scene.Find(name);
            Graphic? graphic = obj?.GetComponent<Graphic>();
            if (graphic == null || !obj!.ActiveInHierarchy)
            {
                continue;
            }

            Canvas canvas = obj.GetComponentInParent<Canvas>()!;
            CanvasRect rect = canvas.RectOf(graphic);
            Vector2 min = camera.ScreenToWorldPoint(canvas.CanvasToScreenPoint(rect.Min));
            Vector2 max = camera.ScreenToWorldPoint(canvas.CanvasToScreenPoint(rect.Max));
            boxes.Add((name, Vector2.Min(min, max) - new Vector2(Margin), Vector2.Max(min, max) + new Vector2(Margin)));
        }

        return boxes;
    }
}
