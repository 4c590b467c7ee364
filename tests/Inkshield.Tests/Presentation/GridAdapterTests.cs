/*
 * Drives a GridAdapter through a small test world and checks which items have cells, where those
 * stand and how scrolling moves them. The constructor writes the prefabs, builds the canvas and
 * grid, runs one frame so that Start creates the item list, and then inserts 100 items. Tests
 * change the list, the scroll position or the world's pointer, and run frames where input or time
 * must pass. ShownRun then compares each visible cell with the place ExpectedCenter computes from
 * the scroll position. Canvas y grows upwards, so scrolling on raises the cells.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;
using Inkshield.Tests.Services;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

/// <summary>
/// The recycling grid on a 540 × 960 canvas (a canvas pixel is a screen pixel): a 400 × 500
/// viewport centred at (270, 480), cells of 100 with gaps of 20, three to a line, 10 of padding.
/// Line L of the content spans 10 + 120 L to 110 + 120 L from its top.
/// </summary>
public sealed class GridAdapterTests : IDisposable
{
    /// <summary>
    /// One cell of 100 and one gap of 20, the distance from a line's start to the next one's.
    /// </summary>
    private const float Step = 120f;
    private const float Padding = 10f;
    /// <summary>
    /// The viewport's edges on the canvas: 480 + 250 and 480 - 250.
    /// </summary>
    private const float ViewportTop = 730f;
    private const float ViewportBottom = 230f;

    private readonly TemporaryDirectory _data = new();
    private readonly TestWorld _world = new();
    private readonly TestGrid _grid;
    private readonly Template _headerTemplate;

    public GridAdapterTests()
    {
        // The prefab files must exist before the store loads them as templates below. The cell
        // keeps its face under a child named Views, which CollectViews relies on.
        Directory.CreateDirectory(_data.File("Prefabs"));
        File.WriteAllText(_data.File("Prefabs/Cell.json"), """
            {"objects": [{"name": "Cell", "children": [{"name": "Views", "children": [
              {"name": "Face", "components": [{"type": "Image", "size": [100, 100]}, {"type": "Button"}]}
            ]}]}]}
            """);
        File.WriteAllText(_data.File("Prefabs/Header.json"), """{"objects": [{"name": "Header", "components": [{"type": "Image", "size": [380, 60]}]}]}""");
        var store = new ResourceStore(_data.Path, ComponentRegistry.CreateDefault(), LayerTable.Default);

        GameObject canvasObject = _world.Create("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceWidth = 540f;
        canvas.referenceHeight = 960f;

        GameObject gridObject = _world.Create("Grid", canvasObject);
        gridObject.Transform.Position = new Vector2(270f, 480f);
        gridObject.AddComponent<Image>().size = new Vector2(400f, 500f);
        gridObject.AddComponent<RectMask>();
        GridParams layout = gridObject.AddComponent<GridParams>();
        layout.cellTemplate = store.LoadTemplate("Prefabs/Cell");
        layout.cellSize = new Vector2(100f, 100f);
        layout.spacing = new Vector2(20f, 20f);
        layout.cellsPerLine = 3;
        layout.paddingStart = Padding;
        layout.paddingEnd = Padding;
        layout.wheelStep = 50f;
        _headerTemplate = store.LoadTemplate("Prefabs/Header");
        _grid = gridObject.AddComponent<TestGrid>();
        // Start runs in this frame and creates Data, so inserting items before it would meet a
        // null list.
        _world.Frames(1);
        _grid.Data.InsertItemsAtEnd(Enumerable.Range(0, 100));
    }

    /// <summary>
    /// The world goes first, and the folder its templates were loaded from after it. The test
    /// framework builds a new instance for each test, so no grid or file is shared between tests.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _data.Dispose();
    }

    private sealed class TestHolder : CellViewsHolder
    {
        public Image Face = null!;
        public int Shown = -1;
        public int Clicks;

        /// <summary>
        /// The base call comes first because it supplies the views object whose first child is the
        /// face. The listener belongs to the cell and not to an item, so Clicks goes on counting
        /// when the cell is recycled for another item.
        /// </summary>
        public override void CollectViews()
        {
            base.CollectViews();
            Face = views.Children[0].GameObject.GetComponent<Image>()!;
            Face.GetComponent<Button>()!.AddListener(() => Clicks++);
        }
    }

    private sealed class TestGrid : GridAdapter<GridParams, TestHolder>
    {
        public ItemList<int> Data = null!;
        public int Fills;
        public readonly List<(GameObject Header, int Section, int First, int Count)> HeaderFills = new();

        protected internal override void Start()
        {
            // The list is made before the base Start, so it is there should the base ask for cells
            // to be filled.
            Data = new ItemList<int>(this, keepVelocityOnCountChange: false);
            base.Start();
        }

        protected override void UpdateCellViewsHolder(TestHolder viewsHolder)
        {
            // Recording the value lets ShownRun tell a cell that was moved from one that was also
            // filled for its new item. Fills counts the calls, so a test can prove that a refill
            // took place.
            Fills++;
            viewsHolder.Shown = Data[viewsHolder.ItemIndex];
        }

        protected override void UpdateSectionHeader(GameObject header, int section, int firstItem, int itemCount) =>
            HeaderFills.Add((header, section, firstItem, itemCount));
    }

    private Vector2 CenterOf(TestHolder cell)
    {
        Canvas canvas = cell.Face.Canvas!;
        return canvas.RectOf(cell.Face).Center;
    }

    /// <summary>Where item <paramref name="i"/>'s cell belongs on the canvas at the grid's current scroll.</summary>
    private Vector2 ExpectedCenter(int i)
    {
        // For item 4 at scroll 0 the line is 1, so the top is 730 - 10 - 120 = 600 and the centre
        // is (270, 550). The middle column stands on the viewport's centre and the others a step
        // to either side. This holds for a vertical grid without section headers.
        float top = ViewportTop - Padding - ((i / 3) * Step) + _grid.ScrollPosition;
        return new Vector2(270f + (((i % 3) - 1) * Step), top - 50f);
    }

    /// <summary>The shown items, checked to be one unbroken run, each cell where its item belongs, showing it.</summary>
    private (int First, int Last) ShownRun()
    {
        int first = _grid.GetVisibleCell(0).ItemIndex;
        for (int i = 0; i < _grid.VisibleCellsCount; i++)
        {
            TestHolder cell = _grid.GetVisibleCell(i);
            Assert.Equal(first + i, cell.ItemIndex);
            Assert.Equal(_grid.Data[cell.ItemIndex], cell.Shown);
            Assert.True(cell.root.ActiveInHierarchy);
            Vector2 at = CenterOf(cell);
            Vector2 expected = ExpectedCenter(cell.ItemIndex);
            Assert.Equal(expected.X, at.X, 2);
            Assert.Equal(expected.Y, at.Y, 2);
        }

        return (first, first + _grid.VisibleCellsCount - 1);
    }

    /// <summary>
    /// Runs one frame so that the event system sees the press before the pointer moves. Release
    /// does the same for letting go.
    /// </summary>
    private void Press(Vector2 at)
    {
        _world.Pointer.Position = at;
        _world.Pointer.Down = true;
        _world.Frames(1);
    }

    private void Release()
    {
        _world.Pointer.Down = false;
        _world.Frames(1);
    }

    [Fact]
    public void Sections_start_on_fresh_lines_under_their_headers_which_are_recycled_as_cells_are()
    {
        const float Header = 80f;
        _grid.Parameters.headerTemplate = _headerTemplate;
        _grid.Parameters.headerLength = Header;
        // The five starts leave three sections, of 10, 40 and 50 items. A section's last line may
        // stay partly empty, which is why they take 4 + 14 + 17 = 35 lines and not the plain
        // grid's 34.
        _grid.SetSections([0, 10, 50, 50, 200]);

        // 10 items make 4 lines, 40 make 14, 50 make 17; the repeated start and the one past the
        // items head no section.
        Assert.Equal(Padding + (3 * Header) + (35 * Step) - 20f + Padding - 500f, _grid.MaxScrollPosition, 2);
        Assert.Equal(Padding + (2 * Header) + (4 * Step), _grid.ItemStart(10), 2);
        Assert.Equal(Padding + (3 * Header) + (18 * Step), _grid.ItemStart(50), 2);
        Assert.Equal(Padding + (2 * Header) + (17 * Step), _grid.ItemStart(49), 2);

        // An item of a section's first line comes to the top under its header; one further down
        // comes to the top alone.
        _grid.ScrollTo(11);
        // Item 11 shares its line with item 10, the first of the section and thus in the left
        // column. The scroll stops at 650 - 80 = 570, which puts the header at the top edge and
        // the cells 80 below it.
        TestHolder tenth = _grid.GetCellOfItem(10)!;
        Assert.Equal(270f - Step, CenterOf(tenth).X, 2);
        Assert.Equal(ViewportTop - Header - 50f, CenterOf(tenth).Y, 2);
        GameObject header = _grid.HeaderFills.Last(f => f.Section == 1).Header;
        Assert.True(header.ActiveSelf);
        Image face = header.GetComponent<Image>()!;
        Assert.Equal(ViewportTop - (Header * 0.5f), face.Canvas!.RectOf(face).Center.Y, 2);
        // Item 13 is on the section's second line, so the scroll goes to 770. The header rises by
        // the same 200, from a centre of 690 to 890, above the viewport.
        _grid.ScrollTo(13);
        Assert.Equal(ViewportTop - 50f, CenterOf(_grid.GetCellOfItem(13)!).Y, 2);
        Assert.Equal(ViewportTop + Step + (Header * 0.5f), face.Canvas!.RectOf(face).Center.Y, 2);

        // Counts the header objects under Content, shown or not. An equal count after the sweep
        // proves that they were reused and none was added.
        int HeadersMade() => _grid.GameObject.FindChild("Content")!.Transform.Children.Count(c => c.GameObject.Name == "Header");
        int made = HeadersMade();
        for (float p = 0; p <= _grid.MaxScrollPosition; p += 45f)
        {
            _grid.SetScrollPosition(p);
            // Section 1's header starts 560 below section 0's, and section 2's much further down,
            // so a viewport of 500 can meet two at most.
            Assert.InRange(_grid.VisibleHeadersCount, 0, 2);
        }

        Assert.Equal(made, HeadersMade());
        // Sections are filled repeatedly during the sweep, so duplicates are dropped before the
        // section, first item and item count are compared.
        Assert.Equal([(0, 0, 10), (1, 10, 40), (2, 50, 50)], _grid.HeaderFills.Select(f => (f.Section, f.First, f.Count)).Distinct().Order());

        // No sections: the plain grid again, with no header left on show.
        _grid.SetSections([]);
        Assert.Equal(Padding + (3 * Step), _grid.ItemStart(10), 2);
        Assert.Equal(0, _grid.VisibleHeadersCount);
        Assert.DoesNotContain(_grid.HeaderFills, f => f.Header.ActiveSelf);
    }

    [Fact]
    public void Only_the_lines_in_the_viewport_have_cells_plus_one_spare_line()
    {
        // Lines 0 to 4 reach into the 500 pixels; the fifth ends 80 pixels below the top edge's 490.
        Assert.Equal((0, 14), ShownRun());
        Assert.Equal(15, _grid.VisibleCellsCount);
        // Five lines of three are shown and a sixth is kept ready, so that a line can enter before
        // another has left.
        Assert.Equal(18, _grid.CreatedCellsCount);
        Assert.Equal((34 * Step) - 20f + (2 * Padding) - 500f, _grid.MaxScrollPosition, 3);

        _grid.SetScrollPosition(Padding + Step);
        Assert.Equal((3, 17), ShownRun());
    }

    [Fact]
    public void A_horizontal_grid_lays_its_lines_from_the_left_and_a_drag_to_the_left_scrolls_it_on()
    {
        _grid.Parameters.direction = GridDirection.Horizontal;
        // The parameter was changed after the first layout, so the grid has to be told to lay
        // itself out anew.
        _grid.Data.NotifyListChangedExternally();

        // Columns of three from the viewport's left edge at 70; the 400 pixels show columns 0 to 3.
        Assert.Equal(12, _grid.VisibleCellsCount);
        // Column 0 starts at 70 + 10 and its centre is at 130. Items run down a column first, from
        // 600 through 480 to 360, and item 3 opens the next column.
        Assert.Equal(new Vector2(130f, 600f), CenterOf(_grid.GetCellOfItem(0)!));
        Assert.Equal(new Vector2(130f, 360f), CenterOf(_grid.GetCellOfItem(2)!));
        Assert.Equal(new Vector2(250f, 600f), CenterOf(_grid.GetCellOfItem(3)!));

        Press(new Vector2(400f, 480f));
        for (int i = 1; i <= 4; i++)
        {
            _world.Pointer.Position = new Vector2(400f - (25f * i), 480f);
            _world.Frames(1);
        }

        // Four moves of 25 scroll by the full 100, with nothing lost to the drag threshold. Column
        // 0 now ends at 80, still 10 inside the left edge, so item 0 keeps its cell.
        Assert.Equal(100f, _grid.ScrollPosition, 3);
        Assert.Equal(new Vector2(30f, 600f), CenterOf(_grid.GetCellOfItem(0)!));
        Release();
    }

    [Fact]
    public void Scrolling_through_the_whole_list_reuses_the_first_cells_for_every_item()
    {
        var seen = new HashSet<int>();
        // The step of 7.3 is smaller than the gap of 20, so lines are met at many partial
        // positions. The bound lies 10 past the end, which guarantees a last request beyond the
        // maximum and so tests that it is clamped.
        for (float p = 0f; p <= _grid.MaxScrollPosition + 10f; p += 7.3f)
        {
            _grid.SetScrollPosition(p);
            _world.Frames(1);
            (int first, int last) = ShownRun();
            for (int i = first; i <= last; i++)
            {
                seen.Add(i);
            }

            // Checked at each step, so a cell made at any point of the way is noticed and not just
            // one left over at the end.
            Assert.Equal(18, _grid.CreatedCellsCount);
        }

        Assert.Equal(100, seen.Count);
        Assert.Equal(_grid.MaxScrollPosition, _grid.ScrollPosition);
        Assert.Equal(99, ShownRun().Last);
    }

    [Fact]
    public void Every_change_of_the_item_list_refills_the_shown_cells()
    {
        _grid.Data.ResetItems([7, 8, 9, 10]);
        Assert.Equal(4, _grid.ItemsCount);
        Assert.Equal((0, 3), ShownRun());
        Assert.Equal(4, CountActiveCells());

        // The list becomes 42, 7, 8, 9, 10. Removing three from index 1 then leaves 42 and 10, so
        // both changes shift items that are already on show.
        _grid.Data.InsertItems(0, [42]);
        Assert.Equal(42, _grid.GetCellOfItem(0)!.Shown);
        Assert.Equal(10, _grid.GetCellOfItem(4)!.Shown);

        _grid.Data.RemoveItems(1, 3);
        Assert.Equal((0, 1), ShownRun());
        Assert.Equal(10, _grid.GetCellOfItem(1)!.Shown);
        Assert.Equal(2, CountActiveCells());

        // Items added in front of a scrolled grid with its end edge held keep the shown items in place.
        _grid.Data.ResetItems(Enumerable.Range(0, 60));
        _grid.SetScrollPosition(600f);
        int fills = _grid.Fills;
        // Three items fill exactly one line, so the content grows by 120 in front and the scroll
        // must grow by as much. A number that was no multiple of three would also move items
        // between columns.
        _grid.Data.InsertItems(0, [100, 101, 102], contentPanEndEdgeStationary: true);
        Assert.Equal(600f + Step, _grid.ScrollPosition, 3);
        Assert.True(_grid.Fills > fills);
        ShownRun();

        _grid.Data.ResetItems([]);
        Assert.Equal(0, _grid.VisibleCellsCount);
        Assert.Equal(0, CountActiveCells());
        Assert.Equal(0f, _grid.ScrollPosition);
        // An empty list has no item to go to, so the call reports that no scroll was made.
        Assert.False(_grid.ScrollTo(0));
    }

    /// <summary>
    /// Looks at the objects under the grid's first child rather than at the visible count, which
    /// shows that cells no longer needed were switched off. A shown section header would be counted
    /// too, so it suits grids without sections.
    /// </summary>
    private int CountActiveCells()
    {
        int count = 0;
        foreach (Transform cell in _grid.Transform.Children[0].Children)
        {
            count += cell.GameObject.ActiveSelf ? 1 : 0;
        }

        return count;
    }

    [Fact]
    public void Scroll_to_an_item_jumps_or_glides_there_over_its_duration_and_a_running_glide_is_kept_unless_overridden()
    {
        float target = Padding + (20 * Step);
        Assert.True(_grid.ScrollTo(60, duration: 0.5f));
        _world.Seconds(0.25);
        float halfway = _grid.ScrollPosition;
        Assert.InRange(halfway, 1f, target - 1f);
        // Refused because the first glide is still running. The next quarter second then finishes
        // that glide at its own target.
        Assert.False(_grid.ScrollTo(0, duration: 0.5f));

        _world.Seconds(0.25);
        Assert.Equal(target, _grid.ScrollPosition, 3);
        Assert.False(_grid.IsScrollAnimating);
        Assert.Equal(18, _grid.CreatedCellsCount);
        ShownRun();

        // Item 61's middle at the viewport's middle.
        Assert.True(_grid.ScrollTo(61, 0f, 0.5f, 0.5f));
        Assert.Equal(target + 50f - 250f, _grid.ScrollPosition, 3);

        Assert.True(_grid.ScrollTo(0, duration: 1f));
        _world.Seconds(0.1);
        // Item 99's line starts at 3970, beyond the furthest scroll of 3580, so the jump ends at
        // the maximum. Waiting longer than the replaced glide would have lasted shows that it no
        // longer pulls the grid towards item 0.
        Assert.True(_grid.ScrollTo(99, duration: 0f, overrideCurrentScrollingAnimation: true));
        Assert.Equal(_grid.MaxScrollPosition, _grid.ScrollPosition);
        _world.Seconds(1);
        Assert.Equal(_grid.MaxScrollPosition, _grid.ScrollPosition);
    }

    [Fact]
    public void The_wheel_over_the_viewport_scrolls_by_its_step_and_stops_at_the_start()
    {
        _world.Pointer.Position = new Vector2(270f, 480f);
        // A negative wheel scrolls on: 2 notches of 50 make 100.
        _world.Pointer.Wheel = -2f;
        _world.Frames(1);
        Assert.Equal(100f, _grid.ScrollPosition);

        // The wheel value is not set again, so a second frame that scrolled further would mean one
        // turn was counted twice.
        _world.Frames(1);
        Assert.Equal(100f, _grid.ScrollPosition);

        // Five notches back are 250 where just 100 are left, so the scroll stops at 0.
        _world.Pointer.Wheel = 5f;
        _world.Frames(1);
        Assert.Equal(0f, _grid.ScrollPosition);

        // An x of 30 is left of the viewport's edge at 70, so the same turn that scrolled before
        // does nothing.
        _world.Pointer.Position = new Vector2(30f, 480f);
        _world.Pointer.Wheel = -2f;
        _world.Frames(1);
        Assert.Equal(0f, _grid.ScrollPosition);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_lets_go_of_the_cell_it_started_on()
    {
        TestHolder cell = _grid.GetCellOfItem(4)!;
        Button button = cell.Face.GetComponent<Button>()!;
        Vector2 start = CenterOf(cell);
        Press(start);
        Assert.True(button.IsPressed);

        for (int i = 1; i <= 5; i++)
        {
            // Moves 100 up in five steps with a constant 3 sideways, so the drag has a part across
            // the scroll direction.
            _world.Pointer.Position = start + new Vector2(3f, 20f * i);
            _world.Frames(1);
        }

        Assert.True(_world.Runtime.EventSystem.IsDragging);
        Assert.False(button.IsPressed);
        Assert.Equal(100f, _grid.ScrollPosition, 3);
        // The sideways 3 is added and taken off again to show that a vertical grid follows the
        // pointer's height alone.
        Assert.Equal(start + new Vector2(3f, 100f) - new Vector2(3f, 0f), CenterOf(cell));

        // Held still, the finger takes the speed out of the drag: no glide after the release.
        _world.Frames(30);
        Release();
        _world.Frames(30);
        Assert.Equal(100f, _grid.ScrollPosition, 0);
        // The release happens over the grid, yet the drag had already taken the press from the
        // button, so no click may follow.
        Assert.Equal(0, cell.Clicks);
        ShownRun();
    }

    [Fact]
    public void A_flick_glides_on_after_the_release_and_comes_to_rest()
    {
        Vector2 start = new(270f, 400f);
        Press(start);
        // Moves 30 a frame and lets go without a pause, unlike the drag above, so the speed is
        // still there at the release.
        for (int i = 1; i <= 6; i++)
        {
            _world.Pointer.Position = start + new Vector2(0f, 30f * i);
            _world.Frames(1);
        }

        Release();
        float atRelease = _grid.ScrollPosition;
        _world.Frames(10);
        // Demands more than 20 pixels of travel after the release, so rounding or one late frame
        // of drag is less likely to pass for a glide.
        Assert.True(_grid.ScrollPosition > atRelease + 20f, $"{_grid.ScrollPosition} after {atRelease}");

        _world.Seconds(5);
        // Velocity has to be exactly zero, and ten more frames must leave the position unchanged,
        // so the glide truly ends instead of creeping on.
        Assert.Equal(0f, _grid.Velocity);
        float rest = _grid.ScrollPosition;
        _world.Frames(10);
        Assert.Equal(rest, _grid.ScrollPosition);
        Assert.Equal(18, _grid.CreatedCellsCount);
    }

    /// <summary>
    /// Half the threshold is still a click and does not scroll; one and a half times it is a drag,
    /// which scrolls and gives up the click. The distance is taken from the event system, so the
    /// cases hold if the threshold changes.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.5f, 0)]
    public void A_press_that_wobbles_less_than_the_drag_threshold_still_clicks(float shareOfThreshold, int clicks)
    {
        TestHolder cell = _grid.GetCellOfItem(4)!;
        Vector2 start = CenterOf(cell);
        Press(start);
        _world.Pointer.Position = start + new Vector2(0f, _world.Runtime.EventSystem.DragThreshold * shareOfThreshold);
        _world.Frames(1);
        Release();
        Assert.Equal(clicks, cell.Clicks);
        Assert.Equal(clicks == 0, _grid.ScrollPosition > 0f);
    }

    /// <summary>
    /// Both heights, 235 and 225, lie on item 13's cell, so the viewport's edge at 230 alone
    /// decides whether the tap counts.
    /// </summary>
    [Theory]
    [InlineData(ViewportBottom + 5f, 1)]
    [InlineData(ViewportBottom - 5f, 0)]
    public void A_tap_clicks_the_cell_under_it_only_inside_the_viewport(float y, int clicks)
    {
        // Line 4 spans 140 to 240 on the canvas: half of it lies below the viewport's bottom edge.
        TestHolder cell = _grid.GetCellOfItem(13)!;
        Press(new Vector2(270f, y));
        Release();
        Assert.Equal(clicks, cell.Clicks);
        Assert.Equal(0f, _grid.ScrollPosition);
    }
}
