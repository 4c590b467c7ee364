/*
 * Checks how a DamageRegions turns two successive frames of hashed boxes into the parts of a kept
 * picture to draw again. A frame runs in a fixed order: Tell opens it with BeginFrame and adds the
 * pieces, then Find compares them with the frame before for the given picture size, and only then
 * are Whole, Count and Region read. Tests of a change start from Kept, whose state is settled on
 * s_last, and tell one altered copy of that list. Expected regions are written as left, top, width
 * and height, whereas pieces are told by their two corners.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

/// <summary>What of a kept picture is drawn again: the boxes its changed pieces covered and cover, merged into a few.</summary>
public sealed class DamageRegionsTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The margin as whole pixels, because regions come back as integers. A region starts M before
    /// its box and is 2 * M wider and higher than it, as the margin lies on both sides.
    /// </summary>
    private const int M = (int)DamageRegions.Margin;

    // Pieces as (hash, left, top, right, bottom); the last frame holds a sky, two sprites far apart and a label.
    private static readonly (ulong, float, float, float, float)[] s_last =
    [
        (1, float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity),
        (2, 10, 10, 50, 50),
        (3, 400, 800, 480, 880),
        (4, 200, 100, 300, 130),
    ];

    /// <summary>
    /// Four frames go through one object, so each verdict depends on the frames before it. Only the
    /// size differs in the third.
    /// </summary>
    [Fact]
    public void The_same_frame_again_draws_nothing_and_the_first_or_a_resized_one_draws_the_whole()
    {
        var damage = new DamageRegions();
        Tell(damage, s_last);
        damage.Find(Width, Height);
        Assert.True(damage.Whole, "the first frame has nothing kept to draw over");

        Tell(damage, s_last);
        damage.Find(Width, Height);
        Assert.False(damage.Whole);
        Assert.Equal(0, damage.Count);

        Tell(damage, s_last);
        damage.Find(Width, Height + 2);
        Assert.True(damage.Whole, "a picture of another size is a new one");

        Tell(damage, s_last);
        // Called between telling and finding, with the size left at Height + 2, so neither a
        // changed piece nor a changed size can be what makes this frame whole.
        damage.Invalidate();
        damage.Find(Width, Height + 2);
        Assert.True(damage.Whole, "a picture drawn over is drawn whole again");
    }

    /// <summary>
    /// Each row holds a reason, the next frame and the expected regions. In the moved sprite's row
    /// the boxes 10 to 50 and 40 to 80 overlap, so they join into one from 10 to 80, which is 70
    /// wide before the margin. In the edge row the joined box would reach 600 by 1000 but stops at
    /// 540 by 960, so its width is 540 - (400 - M), with a margin on the left side only.
    /// </summary>
    public static TheoryData<string, (ulong, float, float, float, float)[], (int, int, int, int)[]> Changes => new()
    {
        {
            "a sprite moved: where it was and where it is",
            [s_last[0], (9, 40, 10, 80, 50), s_last[2], s_last[3]],
            [(10 - M, 10 - M, 70 + (2 * M), 40 + (2 * M))]
        },
        {
            "two far apart changed: each its own region",
            [s_last[0], (9, 10, 10, 50, 50), (8, 400, 800, 480, 880), s_last[3]],
            [(10 - M, 10 - M, 40 + (2 * M), 40 + (2 * M)), (400 - M, 800 - M, 80 + (2 * M), 80 + (2 * M))]
        },
        {
            "a piece put in: only its own box, however the order shifts",
            [s_last[0], s_last[1], (7, 100, 500, 120, 520), s_last[2], s_last[3]],
            [(100 - M, 500 - M, 20 + (2 * M), 20 + (2 * M))]
        },
        {
            "a piece taken out: the box it covered",
            [s_last[0], s_last[1], s_last[3]],
            [(400 - M, 800 - M, 80 + (2 * M), 80 + (2 * M))]
        },
        {
            "a piece at the picture's edge: clipped to the picture",
            [s_last[0], s_last[1], (5, 470, 850, 600, 1000), s_last[3]],
            [(400 - M, 800 - M, Width - 400 + M, Height - 800 + M)]
        },
    };

    /// <summary>
    /// A piece counts as changed when its hash differs, even in the same place: the row with two
    /// far changes keeps both boxes and alters just the hashes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Changed_pieces_damage_their_old_and_new_boxes(string why, (ulong, float, float, float, float)[] next, (int, int, int, int)[] regions)
    {
        DamageRegions damage = Kept();
        Tell(damage, next);
        damage.Find(Width, Height);

        Assert.False(damage.Whole, why);
        // The order in which regions are found is no part of the contract, so they are sorted by
        // left edge. A row that expects several must list them from left to right.
        var found = Enumerable.Range(0, damage.Count).Select(damage.Region).OrderBy(r => r.X).ToArray();
        Assert.Equal(regions, found);
    }

    [Theory]
    // The sky (a clear) changed: every pixel may have.
    [InlineData(0, 1)]
    // Changes all over the picture: one whole drawing is cheaper than the regions.
    [InlineData(1, 40)]
    public void A_change_anywhere_or_all_over_draws_the_whole(int from, int changes)
    {
        DamageRegions damage = Kept();
        var next = s_last.ToList();
        // A from of 0 alters the sky's hash alone and leaves changes unused; otherwise that many
        // pieces are added after the kept ones.
        if (from == 0)
        {
            next[0] = (99, next[0].Item2, next[0].Item3, next[0].Item4, next[0].Item5);
        }
        else
        {
            for (int i = 0; i < changes; i++)
            {
                // The remainders scatter the boxes but hold them inside the picture: left is at
                // most 499 and top at most 919, so the far edges reach 539 and 959 at most.
                next.Add((100 + (ulong)i, (i * 97) % 500, (i * 211) % 920, ((i * 97) % 500) + 40, ((i * 211) % 920) + 40));
            }
        }

        Tell(damage, [.. next]);
        damage.Find(Width, Height);

        Assert.True(damage.Whole);
        // A whole drawing still reports one region, the full picture, so a caller can loop over
        // the regions without a special case.
        Assert.Equal(1, damage.Count);
        Assert.Equal((0, 0, Width, Height), damage.Region(0));
    }

    /// <summary>
    /// Twelve boxes of 8 by 8 step 41 to the right and cycle through three rows, at 300, 500 and
    /// 700. They are small and spread out, so the regions must be merged without the result turning
    /// into a whole drawing.
    /// </summary>
    [Fact]
    public void Many_small_changes_are_merged_into_a_few_regions_that_hold_them_all()
    {
        DamageRegions damage = Kept();
        var next = s_last.ToList();
        var boxes = new List<(float X0, float Y0, float X1, float Y1)>();
        for (int i = 0; i < 12; i++)
        {
            (float, float, float, float) box = (20 + (i * 41), 300 + ((i % 3) * 200), 28 + (i * 41), 308 + ((i % 3) * 200));
            boxes.Add(box);
            next.Add((200 + (ulong)i, box.Item1, box.Item2, box.Item3, box.Item4));
        }

        Tell(damage, [.. next]);
        damage.Find(Width, Height);

        Assert.False(damage.Whole);
        Assert.InRange(damage.Count, 1, DamageRegions.MaxRegions);
        foreach ((float x0, float y0, float x1, float y1) in boxes)
        {
            // Asks just that some region encloses each box. Which boxes share a region is left
            // open, so the merging may change without breaking this test.
            Assert.Contains(Enumerable.Range(0, damage.Count).Select(damage.Region), r => r.X <= x0 && r.Y <= y0 && r.X + r.Width >= x1 && r.Y + r.Height >= y1);
        }
    }

    /// <summary>
    /// The first argument of Meets is a piece's place in the order it was told, and the second is a
    /// region as left, top, width and height. Piece 1 ends at 50 on the right, so its reach ends at
    /// 50 + M; the two checks stand one pixel to either side of that and leave the exact edge open.
    /// </summary>
    [Fact]
    public void A_piece_meets_a_region_its_box_and_margin_reach()
    {
        DamageRegions damage = Kept();
        Assert.True(damage.Meets(0, (300, 300, 10, 10)), "a clear meets every region");
        Assert.True(damage.Meets(1, (50 + M - 1, 10, 10, 10)));
        Assert.False(damage.Meets(1, (50 + M + 1, 10, 10, 10)));
        // Pieces count from 0, so s_last.Length is the first index past those told.
        Assert.True(damage.Meets(s_last.Length, (0, 0, 1, 1)), "a piece the trace did not tell is drawn");
    }

    // A damage whose last frame, s_last, was drawn whole.
    private static DamageRegions Kept()
    {
        var damage = new DamageRegions();
        Tell(damage, s_last);
        damage.Find(Width, Height);
        // The first round is drawn whole for want of a kept picture. Telling the same frame again
        // leaves Whole false and no regions, so what a test sees afterwards comes from its own
        // change.
        Tell(damage, s_last);
        damage.Find(Width, Height);
        return damage;
    }

    /// <summary>
    /// Adds in array order, which gives the pieces the indexes Meets takes. It stops short of Find
    /// so that a caller can choose the size or invalidate first.
    /// </summary>
    private static void Tell(DamageRegions damage, (ulong Hash, float X0, float Y0, float X1, float Y1)[] pieces)
    {
        damage.BeginFrame();
        foreach ((ulong hash, float x0, float y0, float x1, float y1) in pieces)
        {
            damage.Add(hash, new Vector2(x0, y0), new Vector2(x1, y1));
        }
    }
}
