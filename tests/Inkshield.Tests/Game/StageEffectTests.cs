/*
 * Checks three visual components in a small test world without the full game: TextureScroll,
 * LineBorder and the heat haze. Each test builds an object, adds the components, runs frames or
 * seconds, and reads the resulting renderer, camera or pass. Where a component needs its
 * references when it is enabled, the object is created inactive, filled in and only then
 * activated. Missing references are checked through the world's log text.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>The stage's looks: scrolling surfaces, polygon outlines and the heat haze on the game camera.</summary>
public sealed class StageEffectTests : IDisposable
{
    /// <summary>
    /// One world for each test: the test framework makes a new instance of the class for every case
    /// and disposes it afterwards.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The offset after 10 s is speed times game time: 0.5 × 10 = 5 and -0.1 × 10 = -1. With a time
    /// scale of 0 game time stands still and so does the surface.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 5f, 5f)]
    [InlineData(-0.1f, 0f, 1f, -1f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f)]
    public void A_scrolling_surface_is_offset_by_game_time_times_its_speeds(float x, float y, float timeScale, float offsetX, float offsetY)
    {
        GameObject water = _world.Create("Water");
        SpriteRenderer sprite = water.AddComponent<SpriteRenderer>();
        TextureScroll scroll = water.AddComponent<TextureScroll>();
        (scroll.ScrollX, scroll.ScrollY, scroll.rend) = (x, y, sprite);
        _world.Runtime.Time.TimeScale = timeScale;

        _world.Seconds(10);

        Assert.Equal(offsetX, sprite.textureOffset.X, 3);
        Assert.Equal(offsetY, sprite.textureOffset.Y, 3);
    }

    [Fact]
    public void A_border_runs_round_its_polygon_in_world_space_as_a_closed_loop_at_depth_10()
    {
        // Created inactive so that the position and the polygon's points are in place before the
        // border first runs and copies them.
        GameObject rock = _world.Create("Rock", active: false);
        rock.Transform.Position = new Vector2(2f, 1f);
        PolygonCollider2D polygon = rock.AddComponent<PolygonCollider2D>();
        polygon.points = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        LineBorder border = rock.AddComponent<LineBorder>();
        rock.SetActive(true);
        _world.Frames(1);

        LineRenderer line = Assert.Single(All<LineRenderer>(rock));
        Assert.Equal(5, line.positionCount);
        // Each corner is the polygon's point plus the object's position, so (-1, -1) on a rock at
        // (2, 1) becomes (1, 0). The fifth position repeats the first to close the loop.
        Vector3[] expected = [new(1f, 0f, 10f), new(3f, 0f, 10f), new(3f, 2f, 10f), new(1f, 2f, 10f), new(1f, 0f, 10f)];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], line.GetPosition3(i));
        }

        Assert.True(line.useWorldSpace);
        Assert.Equal((0.01f, 0.01f), (line.startWidth, line.endWidth));
        // The polygon only supplies the outline; once it has been read the collider is switched
        // off.
        Assert.False(polygon.Enabled);
        // With no renderer assigned the border adds one to the object and logs the missing
        // reference, but leaves its own field null.
        Assert.Null(border.rend);
        Assert.Contains("LineBorder on 'Rock' has no \"rend\"", _world.LogText);
    }

    [Fact]
    public void A_border_uses_its_own_line_renderer_and_scrolls_it()
    {
        GameObject rock = _world.Create("Rock", active: false);
        rock.AddComponent<PolygonCollider2D>();
        LineRenderer own = rock.AddComponent<LineRenderer>();
        LineBorder border = rock.AddComponent<LineBorder>();
        (border.ScrollX, border.ScrollY, border.rend) = (0.25f, 0f, own);
        rock.SetActive(true);

        _world.Seconds(2);

        Assert.Same(own, Assert.Single(All<LineRenderer>(rock)));
        // The polygon keeps its default points here: three corners and the closing repeat make
        // four positions.
        Assert.Equal(4, own.positionCount);
        // A scroll speed of 0.25 over 2 s gives 0.5.
        Assert.Equal(0.5f, own.textureOffset.X, 3);
    }

    [Fact]
    public void The_heat_haze_builds_its_camera_map_and_pass_on_each_enable_and_drops_the_camera_at_once_on_disable()
    {
        ImageEffect_Varnel_Heatwave heat = HeatOnCamera(out Camera game);
        _world.Frames(1);

        // The first camera, pass and map are held on to so that the second enable can be shown to
        // build new ones and not reuse these.
        Camera first = heat.NormalCamera!;
        ScreenPass firstPass = heat.PostEffectMaterial!;
        RenderTexture firstMap = first.targetTexture!;
        Assert.Equal(ImageEffect_Varnel_Heatwave.NormalCameraName, first.Name);
        Assert.Same(game.Transform, first.Transform.Parent);
        Assert.Equal((game.orthographicSize, LayerMask.Of(3)), (first.orthographicSize, first.cullingMask));
        Assert.Equal(ImageEffect_Varnel_Heatwave.NoOffset, first.background);
        Assert.Equal("Shaders/Hidden/ImageEffects/Varnel/DistortionMapReplacement", first.replacementShader);
        Assert.Equal((270, 480), (firstMap.Width, firstMap.Height));
        Assert.Same(game.GameObject, firstPass.GameObject);
        Assert.Equal("Shaders/Hidden/ImageEffects/Varnel/HeatDistortion", firstPass.shader);
        // The pass reads the very texture the extra camera draws into; if the two came apart the
        // haze would work from a stale map.
        Assert.Same(firstMap, firstPass.Textures["_DistortionTex"]);
        Assert.Equal(0.1f, firstPass.GetFloat("_Strength"));

        heat.Enabled = false;
        // No frame is run between the disable and this check, so the camera has to be gone within
        // the call itself. The pass is only switched off at this point and is destroyed by the
        // time the effect has been enabled again.
        Assert.Null(_world.Scene.Find(ImageEffect_Varnel_Heatwave.NormalCameraName));
        Assert.True(first.IsDestroyed);
        Assert.False(firstPass.Enabled);

        heat.Enabled = true;
        _world.Frames(1);
        Assert.NotSame(first, heat.NormalCamera);
        Assert.NotSame(firstMap, heat.NormalCamera!.targetTexture);
        Assert.NotSame(firstPass, heat.PostEffectMaterial);
        Assert.True(firstPass.IsDestroyed);
        // Exactly one pass is left on the camera, so repeated switching does not pile them up.
        Assert.Single(All<ScreenPass>(game.GameObject));
        Assert.Same(heat.NormalCamera.targetTexture, heat.PostEffectMaterial!.Textures["_DistortionTex"]);
    }

    [Fact]
    public void The_heat_haze_hands_its_strength_to_the_pass_every_frame()
    {
        ImageEffect_Varnel_Heatwave heat = HeatOnCamera(out _);
        _world.Frames(1);
        // Changed after the pass was built, so the new value can only arrive through the per-frame
        // update.
        heat.strength = 0.03f;
        _world.Frames(1);

        Assert.Equal(0.03f, heat.PostEffectMaterial!.GetFloat("_Strength"));
    }

    [Fact]
    public void The_heat_haze_without_a_camera_says_so_and_stays_off()
    {
        GameObject obj = _world.Create("Heat");
        ImageEffect_Varnel_Heatwave heat = obj.AddComponent<ImageEffect_Varnel_Heatwave>();
        _world.Frames(2);

        Assert.Null(heat.NormalCamera);
        Assert.Null(heat.PostEffectMaterial);
        Assert.Contains("ImageEffect_Varnel_Heatwave on 'Heat' has no \"camera\"", _world.LogText);
    }

    /// <summary>
    /// GetComponents fills the list it is given; wrapping it lets a test check for exactly one
    /// component of a type.
    /// </summary>
    private static List<T> All<T>(GameObject obj)
        where T : class
    {
        var found = new List<T>();
        obj.GetComponents(found);
        return found;
    }

    /// <summary>
    /// The object stays inactive until the camera and mask are set, because the effect needs its
    /// camera once it runs: without one it logs the lack and builds nothing.
    /// </summary>
    private ImageEffect_Varnel_Heatwave HeatOnCamera(out Camera game)
    {
        GameObject obj = _world.Create("Main Camera", active: false);
        obj.Tag = Camera.MainCameraTag;
        game = obj.AddComponent<Camera>();
        game.orthographicSize = 8f;
        ImageEffect_Varnel_Heatwave heat = obj.AddComponent<ImageEffect_Varnel_Heatwave>();
        heat.camera = game;
        heat.normalMask = LayerMask.Of(3);
        obj.SetActive(true);
        return heat;
    }
}
