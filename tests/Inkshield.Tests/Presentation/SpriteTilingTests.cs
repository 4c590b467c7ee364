using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

/// <summary>
/// A sprite as a repeating pattern: one tile is a unit square whose left half is a second shape;
/// tiled over a rectangle and shifted, the pieces must cover exactly the rectangle and slide.
/// </summary>
public sealed class SpriteTilingTests
{
    private static readonly VectorShape s_back = Square(0f, 1f);
    private static readonly VectorShape s_half = Square(0f, 0.5f);
    private static readonly VectorSpriteFrame s_tile = new("tile", [s_back, s_half]);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(-0.3f, 1.75f)]
    [InlineData(7.5f, -2.2f)]
    public void Tiles_cover_the_rectangle_exactly_whatever_the_offset(float x, float y)
    {
        Vector2 min = new(-1.5f, -1f);
        Vector2 max = new(1.5f, 1f);

        List<Vector2> back = Tiled(s_back, min, max, new Vector2(x, y));
        List<Vector2> half = Tiled(s_half, min, max, new Vector2(x, y));

        Assert.Equal(6f, Area(back), 3);
        Assert.Equal(3f, Area(half), 3);
        Assert.All(back, p => Assert.True(p.X >= min.X - 1e-5f && p.X <= max.X + 1e-5f && p.Y >= min.Y - 1e-5f && p.Y <= max.Y + 1e-5f, $"{p} is outside"));
    }

    [Fact]
    public void An_offset_reads_the_pattern_further_on_so_it_moves_back()
    {
        // Over one tile, a quarter offset moves the left half a quarter to the left: it covers
        // 0..0.25 and, wrapped round, 0.75..1.
        List<Vector2> half = Tiled(s_half, Vector2.Zero, Vector2.One, new Vector2(0.25f, 0f));

        Assert.Equal(0.5f, Area(half), 4);
        Assert.Equal(0.25f, AreaWithin(half, 0f, 0.25f), 4);
        Assert.Equal(0.25f, AreaWithin(half, 0.75f, 1f), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 3f, -1f, true)]
    [InlineData(0f, 0f, 0.5f, 0f, false)]
    [InlineData(4f, 2f, 0f, 0f, false)]
    public void Only_an_untiled_sprite_at_a_whole_offset_draws_as_it_stands(float w, float h, float x, float y, bool plain)
    {
        Assert.Equal(plain, SpriteTiling.IsPlain(new Vector2(w, h), new Vector2(x, y)));
    }

    private static List<Vector2> Tiled(VectorShape shape, Vector2 min, Vector2 max, Vector2 offset)
    {
        var into = new List<Vector2>();
        SpriteTiling.Append(shape.Triangles, s_tile, min, max, offset, into);
        return into;
    }

    private static float Area(List<Vector2> corners)
    {
        float area = 0f;
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            Vector2 a = corners[i];
            Vector2 b = corners[i + 1];
            Vector2 c = corners[i + 2];
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    // The area of the triangles whose centres lie between x0 and x1 (pieces never straddle a tile's halves here).
    private static float AreaWithin(List<Vector2> corners, float x0, float x1)
    {
        var inside = new List<Vector2>();
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            float cx = (corners[i].X + corners[i + 1].X + corners[i + 2].X) / 3f;
            if (cx >= x0 && cx <= x1)
            {
                inside.AddRange([corners[i], corners[i + 1], corners[i + 2]]);
            }
        }

        return Area(inside);
    }

    private static VectorShape Square(float left, float right) =>
        new(Color.White, [new(left, 0f), new(right, 0f), new(right, 1f), new(left, 0f), new(right, 1f), new(left, 1f)]);
}
