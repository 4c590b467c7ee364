/*
 * Checks the search for an image that hides everything drawn before it across the whole screen.
 * The first test varies one property at a time from a cover that qualifies; the second ranks
 * several covers and checks AnythingOver, which tells whether something is drawn on top of the
 * cover that the last Find returned.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class ScreenCoverTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each kind changes one thing about the plain cover. The name has to match the comparisons in
    /// the test, since an unknown kind would pass through them as a plain cover.
    /// </summary>
    public static TheoryData<string, bool> Covers => new()
    {
        { "plain", true },
        { "larger", true },
        { "translucent", false },
        { "sprite", false },
        { "rounded", false },
        { "narrower", false },
        { "inactive", false },
        { "masked", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Only_a_plain_opaque_image_over_the_whole_screen_hides_it(string kind, bool hides)
    {
        // A 1080 x 1920 canvas on the default screen, with the cover under a panel, as scenes have it.
        Canvas canvas = _world.Create("Canvas").AddComponent<Canvas>();
        var panel = _world.Create("Panel", canvas.GameObject);
        panel.Transform.Position = new Vector2(270, 480);
        var cover = _world.Create("Cover", panel, active: kind != "inactive");
        // The middle of the 1080 x 1920 canvas, so the narrower cover of 1000 leaves a strip of 40
        // open on each side.
        cover.Transform.Position = new Vector2(540, 960);
        Image image = cover.AddComponent<Image>();
        image.size = kind switch
        {
            "larger" => new Vector2(1200, 2000),
            "narrower" => new Vector2(1000, 1920),
            _ => new Vector2(1080, 1920),
        };
        // An alpha of 0.99 is already enough to disqualify the cover; the colour without an alpha
        // is opaque.
        image.color = kind == "translucent" ? new Color(0.1f, 0.1f, 0.2f, 0.99f) : new Color(0.1f, 0.1f, 0.2f);
        image.sprite = kind == "sprite" ? "Sprites/cover" : null;
        image.cornerRadius = kind == "rounded" ? 20f : 0f;
        if (kind == "masked")
        {
            panel.AddComponent<Image>().size = new Vector2(1080, 1920);
            panel.AddComponent<RectMask>();
        }

        _world.Frames(1);

        // Where the cover does not qualify, the search has to return null.
        Assert.Equal(hides ? image : null, new ScreenCover().Find(_world.Runtime));
    }

    [Fact]
    public void Of_several_covers_the_one_drawn_last_is_found_by_sorting_order_then_scene_order()
    {
        Image Cover(Canvas canvas, string name)
        {
            var obj = _world.Create(name, canvas.GameObject);
            obj.Transform.Position = new Vector2(540, 960);
            Image image = obj.AddComponent<Image>();
            image.size = new Vector2(1080, 1920);
            return image;
        }

        Canvas above = _world.Create("Above").AddComponent<Canvas>();
        // Above is created first but has the higher order, so by creation order alone the cover in
        // Below would wrongly win.
        above.sortingOrder = 5;
        Canvas below = _world.Create("Below").AddComponent<Canvas>();
        Cover(above, "Under");
        Image top = Cover(above, "Top");
        Cover(below, "Bottom");
        Image label = Cover(above, "Label");
        // Drawn after the top cover but too small to be one, so it only counts as something over
        // it.
        label.size = new Vector2(200, 100);

        _world.Frames(1);

        var search = new ScreenCover();
        Assert.Same(top, search.Find(_world.Runtime));
        // Read after Find, because it describes the result of that search.
        Assert.True(search.AnythingOver);

        // With the label gone the top cover is the whole picture; a graphic under a mask drawn after it is not.
        label.GameObject.SetActive(false);
        Assert.Same(top, search.Find(_world.Runtime));
        Assert.False(search.AnythingOver);

        var masked = _world.Create("Masked", above.GameObject);
        masked.AddComponent<Image>();
        masked.AddComponent<RectMask>();
        _world.Create("Clipped", masked).AddComponent<Text>().text = "Hi";
        _world.Frames(1);
        Assert.Same(top, search.Find(_world.Runtime));
        Assert.True(search.AnythingOver);
    }
}
