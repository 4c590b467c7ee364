using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// The outer edges of a shape given as triangles: every edge that no other triangle of the shape
/// shares, turned so the shape lies on its left, with the corners before and after it along the
/// outline. A renderer smooths a shape by fading it out over a pixel beyond these edges, which costs
/// per edge instead of per pixel of the picture.
/// </summary>
/// <remarks>
/// Triangles that overlap without sharing corners (a stroke's pieces and its round joins) leave
/// edges inside the shape that count as outer ones; their fade lies over the shape's own colour.
/// Where a corner starts or ends more than one outer edge, its neighbours are unknown and the edge
/// stands for itself (<see cref="Edge.Previous"/> and <see cref="Edge.Next"/> continue it straight).
/// </remarks>
public sealed class ShapeOutline
{
    private ShapeOutline(Edge[] edges) => Edges = edges;

    public Edge[] Edges { get; }

    /// <summary>The outline of <paramref name="triangles"/> (corners in threes).</summary>
    public static ShapeOutline Of(ReadOnlySpan<Vector2> triangles)
    {
        var edges = new List<Edge>();
        new Builder().Build(triangles, edges);
        return new ShapeOutline(edges.ToArray());
    }

    /// <summary>One outer edge from <see cref="From"/> to <see cref="To"/>, the shape on its left.</summary>
    public readonly record struct Edge(Vector2 Previous, Vector2 From, Vector2 To, Vector2 Next);

    /// <summary>Finds outlines again and again with the same tables, so shapes made every frame allocate nothing once warm.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<(Vector2, Vector2), int> _uses = new();
        private readonly List<(Vector2 From, Vector2 To)> _directed = new();
        private readonly Dictionary<Vector2, int> _starting = new();
        private readonly Dictionary<Vector2, int> _ending = new();

        /// <summary>Adds the outer edges of <paramref name="triangles"/> to <paramref name="into"/>.</summary>
        public void Build(ReadOnlySpan<Vector2> triangles, List<Edge> into)
        {
            _uses.Clear();
            _directed.Clear();
            _starting.Clear();
            _ending.Clear();
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector2 a = triangles[t];
                Vector2 b = triangles[t + 1];
                Vector2 c = triangles[t + 2];
                float turn = Cross(b - a, c - a);
                if (turn == 0f)
                {
                    continue;
                }

                if (turn < 0f)
                {
                    (b, c) = (c, b);
                }

                Count(a, b);
                Count(b, c);
                Count(c, a);
            }

            int first = into.Count;
            for (int i = 0; i < _directed.Count; i++)
            {
                (Vector2 from, Vector2 to) = _directed[i];
                if (_uses[Key(from, to)] == 1)
                {
                    into.Add(new Edge(from, from, to, to));
                }
            }

            int count = into.Count - first;
            for (int i = 0; i < count; i++)
            {
                Mark(_starting, into[first + i].From, i);
                Mark(_ending, into[first + i].To, i);
            }

            for (int i = 0; i < count; i++)
            {
                Edge e = into[first + i];
                Vector2 previous = _ending.TryGetValue(e.From, out int before) && before >= 0 ? into[first + before].From : e.From - (e.To - e.From);
                Vector2 next = _starting.TryGetValue(e.To, out int after) && after >= 0 ? into[first + after].To : e.To + (e.To - e.From);
                into[first + i] = e with { Previous = previous, Next = next };
            }
        }

        private void Count(Vector2 from, Vector2 to)
        {
            if (from == to)
            {
                return;
            }

            (Vector2, Vector2) key = Key(from, to);
            _uses[key] = _uses.TryGetValue(key, out int n) ? n + 1 : 1;
            _directed.Add((from, to));
        }

        // A corner met twice marks itself unknown (-1): the outline forks there.
        private static void Mark(Dictionary<Vector2, int> table, Vector2 corner, int edge) =>
            table[corner] = table.ContainsKey(corner) ? -1 : edge;

        private static (Vector2, Vector2) Key(Vector2 a, Vector2 b) =>
            a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
