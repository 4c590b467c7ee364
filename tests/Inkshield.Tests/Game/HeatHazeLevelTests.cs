using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>The water level as shipped: the heat haze shimmers over it until the stroke ends, and its lake scrolls.</summary>
public sealed class HeatHazeLevelTests
{
    [Fact]
    public void The_water_level_shimmers_until_the_stroke_ends_and_its_lake_keeps_flowing()
    {
        using var game = new GameFixture();
        game.Launch(LevelList.NumberOf("Water"));
        game.RunUntil(1);

        ImageEffect_Varnel_Heatwave heat = game.Runtime.Scene.FindObjectOfType<ImageEffect_Varnel_Heatwave>()!;
        Assert.Same(heat, game.Controller.imageEffect);
        Assert.NotNull(game.Runtime.Scene.Find(ImageEffect_Varnel_Heatwave.NormalCameraName));
        Assert.True(heat.PostEffectMaterial!.Enabled);
        SpriteRenderer lake = game.Runtime.Scene.Find("Lake")!.GetComponent<SpriteRenderer>()!;
        float before = lake.textureOffset.X;

        game.Draw(new Vector2(-1f, 3f), new Vector2(0f, 3f), new Vector2(1f, 3f));
        game.Frames(30);

        Assert.False(heat.Enabled);
        Assert.Null(game.Runtime.Scene.Find(ImageEffect_Varnel_Heatwave.NormalCameraName));
        Assert.False(heat.PostEffectMaterial.Enabled);
        Assert.True(lake.textureOffset.X > before + 0.005f, $"the lake stood still at {lake.textureOffset.X}");
        Assert.Empty(game.ErrorLines());
    }

    [Fact]
    public void The_game_camera_draws_every_layer_but_the_hot_air()
    {
        // The camera lists its layers by name: a layer added to layers.json and not to that list
        // would leave everything on it invisible in play.
        using var game = new GameFixture();
        game.Launch(1);
        Camera camera = Camera.FindMain(game.Runtime.Scene)!;

        foreach (string layer in game.Runtime.Layers.Names)
        {
            Assert.True(camera.cullingMask.Contains(game.Runtime.Layers.IndexOf(layer)) == (layer != "Heat"), $"layer \"{layer}\"");
        }
    }
}
