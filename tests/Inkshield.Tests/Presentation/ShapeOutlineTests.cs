/*
 * Checks how ShapeOutline turns a triangle list into its outer edges, each of which also carries
 * the corner before it and the corner after it. Sides shared by two triangles must drop out,
 * whichever way the triangles wind. The cases are a closed loop, a fan and a corner where the
 * outline forks.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

public sealed class ShapeOutlineTests
{
    [Fact]
    public void Two_triangles_of_a_square_give_its_four_sides_in_a_loop_with_the_square_on_their_left()
    {
        // The second triangle is clockwise: the outline turns it round.
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(0, 1), new(1, 1)];

        ShapeOutline.Edge[] edges = ShapeOutline.Of(square).Edges;

        Assert.Equal(4, edges.Length);
        var centre = new Vector2(0.5f, 0.5f);
        foreach (ShapeOutline.Edge e in edges)
        {
            Vector2 d = e.To - e.From;
            Vector2 toCentre = centre - e.From;
            // A positive cross product puts the centre left of the edge: from (0, 0) to (1, 0) it
            // is 1 * 0.5 - 0 * 0.5 = 0.5.
            Assert.True((d.X * toCentre.Y) - (d.Y * toCentre.X) > 0f, $"the square lies right of {e.From}→{e.To}");

            // Each side's neighbours are the sides before and after it around the square.
            Assert.Contains(edges, other => other.To == e.From && other.From == e.Previous);
            Assert.Contains(edges, other => other.From == e.To && other.To == e.Next);
        }
    }

    [Fact]
    public void A_disc_fanned_from_its_centre_has_only_its_rim()
    {
        var disc = new List<Vector2>();
        Tessellation.Ellipse(disc, Vector2.Zero, new Vector2(2f, 2f), 0f);

        ShapeOutline.Edge[] edges = ShapeOutline.Of(disc.ToArray()).Edges;

        // Each triangle of the fan gives one rim edge; its two spokes are shared with its
        // neighbours and cancel.
        Assert.Equal(disc.Count / 3, edges.Length);
        Assert.All(edges, e => Assert.Equal(2f, e.From.Length(), 3));
    }

    [Fact]
    public void A_fork_leaves_its_edges_standing_alone_and_flat_triangles_add_none()
    {
        // Two triangles touching at one corner: (1, 1) starts and ends two outer edges each.
        Vector2[] bowtie = [new(0, 0), new(1, 1), new(0, 2), new(1, 1), new(2, 0), new(2, 2), new(5, 5), new(6, 6), new(7, 7)];

        ShapeOutline.Edge[] edges = ShapeOutline.Of(bowtie).Edges;

        Assert.Equal(6, edges.Length);
        ShapeOutline.Edge into = Assert.Single(edges, e => e.To == new Vector2(1, 1) && e.From == new Vector2(0, 0));
        // The edges leaving (1, 1) end at (0, 2) and (2, 0), and neither is picked. Next is the
        // edge run straight on: (1, 1) + (1, 1) = (2, 2).
        Assert.Equal(new Vector2(2, 2), into.Next);
    }
}
