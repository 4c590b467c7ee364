/*
 * Checks how the menu's level grid is split into chapters: line breaks, headers, progress counts
 * and the opening scroll position. OpenMenu launches a game over the 30 fixture levels, stores the
 * player's progress and loads the menu, after which the tests scroll the grid and read the cells
 * and headers then on show. Items count from 0 and levels from 1, so item 12 is level 13. The last
 * test leaves the fixture aside and reads the shipped level list directly.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>The level grid cut into the chapters of the launch scene's chapter list.</summary>
public sealed class ChapterGridTests
{
    private static readonly int LevelCount = ChapterFixture.Levels.Length;

    private static GameFixture OpenMenu(int saveLevel, string chapterList = ChapterFixture.FiveOfSix)
    {
        var game = new GameFixture(ChapterFixture.Files(chapterList));
        game.Launch(1, ChapterFixture.Levels);
        // The progress has to be stored before the menu scene loads, since the grid opens on the
        // level it names. The value is the number of levels passed: 14 fills chapters one and two
        // and leaves 2 of 6 in the third.
        game.Store.SetInt(Config.SaveLevelKey, saveLevel);
        game.Runtime.LoadScene(GameController.MenuScene);
        game.Frames(60);
        return game;
    }

    private static MenuGridLevel Grid(GameFixture game) => game.Runtime.Scene.FindObjectOfType<MenuGridLevel>()!;

    /// <summary>
    /// The search leaves out inactive headers, and the content runs downwards, so sorting by
    /// falling Y puts the topmost header first.
    /// </summary>
    private static List<ChapterHeader> ShownHeaders(GameFixture game)
    {
        List<ChapterHeader> headers = game.Runtime.Scene.FindObjectsOfType<ChapterHeader>();
        headers.Sort((a, b) => b.Transform.LocalPosition.Y.CompareTo(a.Transform.LocalPosition.Y));
        return headers;
    }

    /// <summary>
    /// The item must have a cell at the moment of the call, so tests scroll it into view first.
    /// </summary>
    private static Vector2 CellAt(GameFixture game, int item) => Grid(game).GetCellOfItem(item)!.root.Transform.LocalPosition;

    [Fact]
    public void Each_chapter_starts_a_fresh_line_under_its_header_with_its_name_art_and_the_players_progress()
    {
        using GameFixture game = OpenMenu(saveLevel: 14);
        MenuGridLevel grid = Grid(game);
        Assert.Equal(LevelCount, grid.ItemsCount);

        grid.SetScrollPosition(0);
        ChapterHeader first = ShownHeaders(game)[0];
        Assert.Equal(("First Lines", "6 / 6", "Sprites/backdrop#day", false), (first.title!.text, first.progress!.text, first.art!.sprite, first.here!.ActiveSelf));

        // Level 13 opens the third chapter: first in its line, one header band below level 12's line.
        grid.ScrollTo(12, normalizedOffsetFromViewportStart: 0.5f);
        ChapterHeader third = ShownHeaders(game).Find(h => h.title!.text == "Thin Ice")!;
        Assert.Equal(("2 / 6", "Sprites/backdrop#frost", true), (third.progress!.text, third.art!.sprite, third.here!.ActiveSelf));
        Assert.Equal(CellAt(game, 10).X, CellAt(game, 12).X);
        GridParams layout = grid.Parameters;
        float lineStep = layout.cellSize.Y + layout.spacing.Y;
        // The usual step from line to line grows by one header's length where a chapter begins,
        // which leaves the band that the header sits in.
        Assert.Equal(lineStep + layout.headerLength, CellAt(game, 11).Y - CellAt(game, 12).Y, 3);
        Assert.InRange(third.Transform.LocalPosition.Y, CellAt(game, 12).Y, CellAt(game, 11).Y);

        grid.ScrollTo(LevelCount - 1);
        ChapterHeader last = ShownHeaders(game).Find(h => h.title!.text == "Night Shift")!;
        Assert.Equal(("0 / 6", "Sprites/backdrop#night", false), (last.progress!.text, last.art!.sprite, last.here!.ActiveSelf));
    }

    [Fact]
    public void The_grid_opens_on_the_current_level_under_its_chapters_header_and_scrolling_through_the_chapters_makes_and_allocates_nothing()
    {
        // Level 24 is the last of chapter 4, which starts at level 19 and shows whole under its header.
        using GameFixture game = OpenMenu(saveLevel: 23);
        MenuGridLevel grid = Grid(game);
        // Item 18 is level 19, the chapter's first. Backing up by the header's length brings the
        // header into view above it, and the cap applies when the content ends before the grid can
        // scroll that far.
        Assert.Equal(MathF.Min(grid.ItemStart(18) - grid.Parameters.headerLength, grid.MaxScrollPosition), grid.ScrollPosition, 3);
        Assert.Contains(ShownHeaders(game), h => h.title!.text == "Stormy Skies" && h.here!.ActiveSelf);
        Assert.NotNull(grid.GetCellOfItem(23));
        // Active and inactive headers are added together, so a header that is merely hidden or
        // shown again leaves the total alone and a newly made one raises it.
        int made = game.Runtime.Scene.FindObjectsOfType<ChapterHeader>().Count + CountInactiveHeaders(game);

        void ScrollThrough()
        {
            for (float p = 0; p <= grid.MaxScrollPosition; p += 37f)
            {
                grid.SetScrollPosition(p);
            }
        }

        ScrollThrough();
        Assert.Equal(made, game.Runtime.Scene.FindObjectsOfType<ChapterHeader>().Count + CountInactiveHeaders(game));
        Assert.Equal(0, SteadyAllocation.OfPass(ScrollThrough));
    }

    /// <summary>
    /// T11 is level 11, which comes before chapter B's start at level 21, so it is reported. T99 is
    /// not among the 30 levels and the empty name is no level at all; both are passed over without
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("T11", 1)]
    [InlineData("T99", 0)]
    [InlineData("", 0)]
    public void A_chapter_out_of_order_costs_one_error_line_one_off_the_list_none_and_the_rest_still_show(string start, int errorLines)
    {
        using GameFixture game = OpenMenu(
            saveLevel: 0,
            chapterList: $$"""{"type": "ChapterList", "names": ["A", "B", "C"], "firstLevels": ["T1", "T21", "{{start}}"], "art": []}""");
        List<string> errors = game.ErrorLines().ConvertAll(e => e.Name);
        Assert.Equal(errorLines, errors.Count);
        // This holds trivially for an empty list, so the rows that expect no errors pass it as
        // well.
        Assert.All(errors, e => Assert.Contains("ChapterList chapter 3 (\"C\") starts at \"T11\", level 11; chapters start at level 1", e, StringComparison.Ordinal));

        MenuGridLevel grid = Grid(game);
        // Placing item 20 halfway down the view keeps the lines above it on show, so that item 16
        // still has a cell to compare with.
        grid.ScrollTo(20, normalizedOffsetFromViewportStart: 0.5f);
        ChapterHeader b = ShownHeaders(game).Find(h => h.title!.text == "B")!;
        // With the third chapter dropped, B runs from level 21 to 30, hence 10 levels, and the
        // empty art list leaves its picture null.
        Assert.Equal(("0 / 10", null), (b.progress!.text, b.art!.sprite));
        Assert.Equal(CellAt(game, 16).X, CellAt(game, 20).X);
    }

    [Fact]
    public void The_shipped_chapters_start_at_levels_of_the_shipped_list_in_its_order()
    {
        string[] starts = LevelList.ChapterStarts();
        int[] numbers = starts.Where(s => s.Length > 0).Select(LevelList.NumberOf).ToArray();
        // Together the three checks ask for starts that rise strictly from 1: 1, 7, 7 would pass
        // the order check but fail the distinct one.
        Assert.Equal(1, numbers[0]);
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(numbers.Distinct(), numbers);
    }

    /// <summary>
    /// Takes every header below the grid's Content, hidden ones included, and subtracts those the
    /// scene search finds active.
    /// </summary>
    private static int CountInactiveHeaders(GameFixture game)
    {
        var all = new List<ChapterHeader>();
        GameObject content = Grid(game).GameObject.FindChild("Content")!;
        content.GetComponentsInChildren(all, includeInactive: true);
        return all.Count - game.Runtime.Scene.FindObjectsOfType<ChapterHeader>().Count;
    }
}
