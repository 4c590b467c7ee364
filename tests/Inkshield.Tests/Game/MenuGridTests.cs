/*
 * Tests the menu's level grid: cell states, the opening scroll position, cell reuse, taps, drags
 * and the scroll thumb, and lastly a cell template that lacks its main component. OpenMenu
 * launches a game, stores the saved level and switches to the menu; WaitUntilShown then lets the
 * cover go. Cells exist for items on screen, so tests scroll to an item before CellOf or Tap asks
 * for it. Whether a tap played a level is read from the recorded scene loads.
 */
using System.Numerics;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

/// <summary>The "Menu" scene's level grid, opened from a played level on a list of many levels.</summary>
public sealed class MenuGridTests : IDisposable
{
    private const int LevelCount = 40;

    private readonly GameFixture _game = new(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, because the grid belongs to the menu scene and is gone once a level
    /// loads.
    /// </summary>
    private MenuGridLevel Grid => _game.Runtime.Scene.FindObjectOfType<MenuGridLevel>() ?? throw new InvalidOperationException("No level grid.");

    /// <summary>Launches, saves <paramref name="saveLevel"/>, opens the menu and runs its first frame.</summary>
    private void OpenMenu(int saveLevel, int levelCount = LevelCount)
    {
        var levels = new string[levelCount];
        Array.Fill(levels, "T");
        _game.Launch(1, levels);
        // Stored after the launch and before the menu loads, since the menu's cells take their
        // state from it.
        _game.Store.SetInt(Config.SaveLevelKey, saveLevel);
        _game.Runtime.LoadScene(GameController.MenuScene);
        _game.Frames(2);
        Assert.Equal(GameController.MenuScene, _game.Runtime.Scene.Name);
    }

    private void WaitUntilShown() => _game.Frames(60);

    /// <summary>
    /// Throws when the item is off screen, so a test that forgot to scroll fails with the item's
    /// number instead of a null reference.
    /// </summary>
    private ItemLevel CellOf(int itemIndex)
    {
        MyGridItemViewsHolder holder = Grid.GetCellOfItem(itemIndex) ?? throw new InvalidOperationException($"Item {itemIndex} is not on screen.");
        return holder.itemLevel!;
    }

    /// <summary>Presses and releases over the cell of <paramref name="itemIndex"/>, one frame each.</summary>
    private void Tap(int itemIndex)
    {
        Graphic face = CellOf(itemIndex).GetComponent<Graphic>()!;
        Canvas canvas = face.Canvas!;
        _game.Host.Pointer.Position = canvas.CanvasToScreenPoint(canvas.RectOf(face).Center);
        _game.Host.Pointer.Down = true;
        // Press and release need a frame between them: set and cleared within one frame, the press
        // would never be seen.
        _game.Frames(1);
        _game.Host.Pointer.Down = false;
        _game.Frames(1);
    }

    /// <summary>
    /// The launch itself loads the game scene at time 0. Dropping that entry leaves the loads
    /// caused by taps.
    /// </summary>
    private List<double> GameLoads() => _game.TimesOf("scene", GameController.GameScene).FindAll(t => t > 0);

    /// <summary>
    /// The cases put the current level at the first item, in the middle and at the last, so the
    /// unlocked or the locked group is empty at the ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(LevelCount - 1)]
    public void Every_level_has_a_cell_labelled_with_its_number_and_locked_unlocked_or_current_from_the_saved_level(int saveLevel)
    {
        OpenMenu(saveLevel);
        WaitUntilShown();
        Assert.Equal(LevelCount, Grid.ItemsCount);
        Assert.Equal(LevelCount, Grid.Data.Count);

        for (int i = 0; i < LevelCount; i++)
        {
            Grid.ScrollTo(i);
            ItemLevel cell = CellOf(i);
            // With 17 saved, item 16 is unlocked, 17 current and 18 locked. The current level
            // counts as unlocked too, as the isUnLock check expects.
            string state = i < saveLevel ? "unlocked" : i == saveLevel ? "current" : "locked";
            Assert.Equal(i, cell.LevelIndex);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), cell.txtLevelIndex!.text);
            Assert.True(cell.isUnLock == (state != "locked"), $"level {i + 1} should be {state}");
            Assert.True(cell.levelLock!.ActiveSelf == (state == "locked"), $"level {i + 1} should be {state}");
            Assert.True(cell.levelCurrent!.ActiveSelf == (state == "current"), $"level {i + 1} should be {state}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(LevelCount - 1)]
    public void The_grid_opens_on_the_current_level_at_its_top_edge_in_one_jump_behind_the_cover(int saveLevel)
    {
        OpenMenu(saveLevel);
        Image splash = Grid.splash!;
        var positions = new List<float>();
        float opacityAtJump = -1f;
        for (int frame = 0; frame < 60; frame++)
        {
            _game.Frames(1);
            // Only changes are recorded: the first entry is where the grid stood, the second where
            // it jumped. A third would mean it scrolled in steps.
            if (positions.Count == 0 || positions[^1] != Grid.ScrollPosition)
            {
                positions.Add(Grid.ScrollPosition);
                if (positions.Count == 2)
                {
                    opacityAtJump = splash.opacity;
                }
            }
        }

        // The current level's line starts at the viewport's start edge, as far as the content's
        // end allows: the last lines of the list cannot scroll up to the top.
        float expected = MathF.Min(Grid.ItemStart(saveLevel), Grid.MaxScrollPosition);
        Assert.Equal(expected, Grid.ScrollPosition, 3);
        Assert.True(positions.Count <= 2, "the grid scrolled in steps: " + string.Join(", ", positions));
        // A single entry means the grid did not move while watched, so there is no jump whose
        // cover could be checked.
        if (positions.Count == 2)
        {
            // Full opacity at that frame means the player cannot see the jump.
            Assert.Equal(1f, opacityAtJump);
        }

        Assert.False(splash.GameObject.ActiveSelf);
        Assert.True(CellOf(saveLevel).levelCurrent!.ActiveSelf);
    }

    [Fact]
    public void A_reused_cell_drops_the_current_marker_and_the_lock_of_the_level_it_showed_before()
    {
        OpenMenu(saveLevel: 0);
        WaitUntilShown();
        MyGridItemViewsHolder first = Grid.GetCellOfItem(0)!;
        Assert.True(first.itemLevel!.levelCurrent!.ActiveSelf);

        // An unchanged count after scrolling to the far end shows that existing cells were given
        // new items, which is the case this test is about.
        int created = Grid.CreatedCellsCount;
        Grid.ScrollTo(LevelCount - 1);
        Assert.Equal(created, Grid.CreatedCellsCount);
        Assert.True(first.root.ActiveSelf, "the first level's cell should show a later level now");
        // The holder is the same object as before but now stands for another item, so its marker
        // and padlock must follow the new item.
        Assert.NotEqual(0, first.ItemIndex);
        Assert.False(first.itemLevel.levelCurrent.ActiveSelf);
        Assert.True(first.itemLevel.levelLock!.ActiveSelf);

        // And back: a cell that showed a locked level shows the current one without its padlock.
        Grid.ScrollTo(0);
        ItemLevel current = CellOf(0);
        Assert.True(current.levelCurrent!.ActiveSelf);
        Assert.False(current.levelLock!.ActiveSelf);
    }

    [Fact]
    public void Tapping_an_earlier_level_plays_it_without_touching_the_saved_level_and_a_locked_one_refuses()
    {
        OpenMenu(saveLevel: 5);
        WaitUntilShown();
        Grid.ScrollTo(0);

        // Taken as a baseline, so the check below counts the refusal of this tap alone.
        int refusals = _game.TimesOf("sound", SoundController.Refuse).Count;
        // Item 7 lies beyond the saved level 5 and is locked. The tap must give the refusal sound
        // and the padlock's jump, but load nothing.
        Tap(7);
        Assert.Empty(GameLoads());
        Assert.Equal(GameController.MenuScene, _game.Runtime.Scene.Name);
        Assert.Equal(refusals + 1, _game.TimesOf("sound", SoundController.Refuse).Count);
        Assert.True(CellOf(7).levelLock!.Transform.LocalScale.X > 1.05f, "the padlock did not jump");
        // A refused tap must not mark the cell as clicked, or it would ignore later taps.
        Assert.False(CellOf(7).isClick);

        Tap(2);
        Assert.Single(GameLoads());
        Assert.Equal(2, Config.levelIndex);
        // Replaying item 2 changes the level being played but leaves the saved progress at 5.
        Assert.Equal(5, _game.Store.GetInt(Config.SaveLevelKey));
        Assert.Equal(GameController.GameScene, _game.Runtime.Scene.Name);
    }

    [Fact]
    public void A_tapped_cell_ignores_further_taps_even_when_the_gate_called_nothing_back()
    {
        OpenMenu(saveLevel: 5);
        WaitUntilShown();
        Grid.ScrollTo(0);

        // Another full-screen ad is in progress: the gate returns without a callback.
        AdsController ads = AdsController.instances!;
        // Set by hand to imitate a running ad. The tap still marks the cell as clicked although no
        // level opens.
        ads.isShowAds = true;
        Tap(1);
        Assert.True(CellOf(1).isClick);
        Assert.Empty(GameLoads());

        ads.isShowAds = false;
        // The ad is over, yet the cell stays marked from the first tap, so this call loads nothing
        // either.
        CellOf(1).GotoLevel();
        Assert.Empty(GameLoads());

        CellOf(3).GotoLevel();
        // The second call finds the cell already marked, so the two calls make one load.
        CellOf(3).GotoLevel();
        Assert.Single(GameLoads());
        Assert.Equal(3, Config.levelIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(LevelCount - 1)]
    public void The_scroll_thumb_stands_where_the_grid_does_and_its_length_is_the_share_shown(int saveLevel)
    {
        OpenMenu(saveLevel);
        WaitUntilShown();
        ScrollIndicator indicator = _game.Runtime.Scene.FindObjectOfType<ScrollIndicator>()!;
        Image thumb = indicator.thumb!;
        Assert.True(thumb.GameObject.ActiveSelf);

        // The thumb's top lies as far down the track as the view's top lies down the content, and
        // its length is the viewport's share of the content, both in the track's own scale.
        float content = Grid.ViewportLength + Grid.MaxScrollPosition;
        float scale = indicator.trackLength / content;
        // The thumb's position is its centre, measured from the middle of the track, so half its
        // height is added to reach the top.
        float top = thumb.Transform.LocalPosition.Y + (thumb.size.Y / 2f);
        Assert.Equal(Grid.ViewportLength * scale, thumb.size.Y, 1);
        Assert.Equal((indicator.trackLength / 2f) - (Grid.ScrollPosition * scale), top, 1);
    }

    [Fact]
    public void The_scroll_thumb_hides_while_every_level_fits_and_shows_a_minimum_on_a_long_list()
    {
        // Four levels fit in the view, so there is nothing to scroll and no thumb to show.
        OpenMenu(saveLevel: 0, levelCount: 4);
        WaitUntilShown();
        Assert.False(_game.Runtime.Scene.FindObjectOfType<ScrollIndicator>()!.thumb!.GameObject.ActiveSelf);

        // A thousand viewports of content still leave a thumb to see, at the track's ends.
        (float length, float offset) = ScrollIndicator.Place(position: 0f, maxPosition: 999_000f, viewportLength: 1_000f, track: 800f, minLength: 80f);
        // The true share would be 800 × 1000 / 1,000,000 = 0.8, so the minimum of 80 applies. At
        // the start the centre stands at 400 - 40 = 360, and at the end at -360, so the thumb
        // stays within the track.
        Assert.Equal((80f, 360f), (length, offset));
        (length, offset) = ScrollIndicator.Place(position: 999_000f, maxPosition: 999_000f, viewportLength: 1_000f, track: 800f, minLength: 80f);
        Assert.Equal((80f, -360f), (length, offset));
    }

    [Fact]
    public void A_drag_across_the_cells_scrolls_the_grid_and_plays_no_level()
    {
        // With 30 saved, item 1 is unlocked. A drag mistaken for a tap would therefore load a
        // level and be noticed.
        OpenMenu(saveLevel: 30);
        WaitUntilShown();
        Grid.ScrollTo(0);
        Graphic face = CellOf(1).GetComponent<Graphic>()!;
        Canvas canvas = face.Canvas!;
        // Computed once before the drag, because the cell moves away with the content while the
        // pointer's path must stay fixed.
        Vector2 start = canvas.CanvasToScreenPoint(canvas.RectOf(face).Center);

        _game.Host.Pointer.Position = start;
        _game.Host.Pointer.Down = true;
        _game.Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            // The pointer moves 12 further per frame, 120 in all, and stays down throughout, so
            // the release comes well away from the press.
            _game.Host.Pointer.Position = start + new Vector2(0f, 12f * i);
            _game.Frames(1);
        }

        _game.Host.Pointer.Down = false;
        _game.Frames(1);

        Assert.True(Grid.ScrollPosition > 100f, $"scrolled to {Grid.ScrollPosition}");
        Assert.Empty(GameLoads());
        Assert.Equal(GameController.MenuScene, _game.Runtime.Scene.Name);
    }
}

public sealed class MenuGridContentTests
{
    [Fact]
    public void A_cell_template_without_an_item_level_costs_one_error_line_naming_it()
    {
        // The replaced cell prefab has the Views child and an image but no ItemLevel component.
        using var game = new GameFixture(new Dictionary<string, string>
        {
            ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy),
            ["Prefabs/LevelCell.json"] = """{"objects": [{"name": "LevelCell", "children": [{"name": "Views", "children": [{"name": "Face", "components": [{"type": "Image"}]}]}]}]}""",
        });
        game.Launch(1, ["T", "T", "T"]);
        game.Runtime.LoadScene(GameController.MenuScene);
        game.Frames(60);

        // The three cells are still created, and the fault is reported once for the template, not
        // once per cell.
        Assert.Equal(3, game.Runtime.Scene.FindObjectOfType<MenuGridLevel>()!.VisibleCellsCount);
        var errors = game.ErrorLines();
        Assert.Single(errors);
        Assert.Contains("Prefabs/LevelCell", errors[0].Name);
        Assert.Contains("ItemLevel", errors[0].Name);
    }
}
