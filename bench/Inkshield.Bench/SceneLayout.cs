using System.Numerics;
using Inkshield.Engine.Services;

namespace Inkshield.Bench;

/// <summary>
/// The bench scene: 100 dynamic bodies (circles, boxes and a few polygons) dropped in a jittered grid
/// above the stage, falling through pegs and slopes onto a floor of wedges and edges, between two
/// walls: 30 static colliders in all. Only the bodies' shapes, places and turns are drawn from the
/// seeded generator; the static set is fixed.
/// </summary>
internal sealed class SceneLayout
{
    public const ulong DefaultSeed = 42;

    private const int Columns = 10;
    private const int Rows = 10;
    private const int CircleCount = 48;
    private const int BoxCount = 44;
    private const int PolygonCount = Columns * Rows - CircleCount - BoxCount;

    // The drop grid starts above the top of the stage (y = 8) so the bodies arrive in a stream
    // rather than all at once; a cell is large enough that no two bodies start overlapping.
    private const float GridLeft = -3.6f;
    private const float GridBottom = 9f;
    private const float CellWidth = 0.8f;
    private const float CellHeight = 1.2f;

    private SceneLayout(ulong seed, IReadOnlyList<ScenePiece> bodies, IReadOnlyList<ScenePiece> statics)
    {
        Seed = seed;
        Bodies = bodies;
        Statics = statics;
    }

    public ulong Seed { get; }

    public IReadOnlyList<ScenePiece> Bodies { get; }

    public IReadOnlyList<ScenePiece> Statics { get; }

    public static SceneLayout Generate(ulong seed)
    {
        var random = new SeededRandom(seed);
        return new SceneLayout(seed, CreateBodies(random), CreateStatics());
    }

    private static List<ScenePiece> CreateBodies(SeededRandom random)
    {
        ShapeKind[] kinds = ShuffledKinds(random);
        var bodies = new List<ScenePiece>(kinds.Length);
        for (int i = 0; i < kinds.Length; i++)
        {
            int column = i % Columns;
            int row = i / Columns;
            var position = new Vector2(
                GridLeft + (column * CellWidth) + random.Range(-0.05f, 0.05f),
                GridBottom + (row * CellHeight) + random.Range(-0.1f, 0.1f));
            float rotation = random.Range(0f, 360f);
            bodies.Add(kinds[i] switch
            {
                ShapeKind.Circle => Circle(position, random.Range(0.15f, 0.3f)),
                ShapeKind.Box => Box(position, rotation, new Vector2(random.Range(0.25f, 0.5f), random.Range(0.25f, 0.5f))),
                _ => Polygon(position, rotation, PolygonSides(random), random.Range(0.2f, 0.3f)),
            });
        }

        return bodies;
    }

    private static ShapeKind[] ShuffledKinds(SeededRandom random)
    {
        var kinds = new ShapeKind[Columns * Rows];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = i < CircleCount ? ShapeKind.Circle : i < CircleCount + BoxCount ? ShapeKind.Box : ShapeKind.Polygon;
        }

        for (int i = kinds.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }

        return kinds;
    }

    private static int PolygonSides(SeededRandom random) => random.Range(0, 3) switch
    {
        0 => 3,
        1 => 5,
        _ => 6,
    };

    private static List<ScenePiece> CreateStatics()
    {
        var statics = new List<ScenePiece>
        {
            // Floor and walls: the inner faces are the stage's edges (y = -8, x = ±4.5).
            StaticBox(new Vector2(0f, -8.25f), 0f, new Vector2(10f, 0.5f)),
            StaticBox(new Vector2(-4.75f, 0f), 0f, new Vector2(0.5f, 17f)),
            StaticBox(new Vector2(4.75f, 0f), 0f, new Vector2(0.5f, 17f)),
        };

        // Slopes from both walls, tilted towards the middle, where a gap lets bodies through; steeper
        // than the friction angle (tan 25° > 0.4) so boxes slide off rather than rest on them.
        for (int i = 0; i < 3; i++)
        {
            statics.Add(StaticBox(new Vector2(-2.6f, 3.5f - (2.5f * i)), -25f, new Vector2(3f, 0.2f)));
            statics.Add(StaticBox(new Vector2(2.6f, 2.25f - (2.5f * i)), 25f, new Vector2(3f, 0.2f)));
        }

        // Two staggered rows of pegs that scatter the incoming stream.
        for (int i = 0; i < 8; i++)
        {
            statics.Add(StaticCircle(new Vector2(-3.5f + i, 6.8f), 0.12f));
        }

        for (int i = 0; i < 4; i++)
        {
            statics.Add(StaticCircle(new Vector2(-3f + (2f * i), 6f), 0.12f));
        }

        // Corner fillets and floor bumps.
        statics.Add(StaticPolygon(new Vector2(-4.5f, -8f), [new(0f, 0f), new(1.2f, 0f), new(0f, 1.2f)]));
        statics.Add(StaticPolygon(new Vector2(4.5f, -8f), [new(0f, 0f), new(0f, 1.2f), new(-1.2f, 0f)]));
        statics.Add(StaticPolygon(new Vector2(-1.5f, -8f), [new(-0.4f, 0f), new(0.4f, 0f), new(0f, 0.35f)]));
        statics.Add(StaticPolygon(new Vector2(1.5f, -8f), [new(-0.4f, 0f), new(0.4f, 0f), new(0f, 0.35f)]));

        // A thin tent that splits the stream, thin shelves on the walls, and two thick wavy ridges.
        statics.Add(StaticEdge(new Vector2(0f, -4f), [new(-0.8f, -0.2f), new(0f, 0.2f), new(0.8f, -0.2f)], 0f));
        statics.Add(StaticEdge(new Vector2(-4.5f, -5.5f), [new(0f, 0f), new(1.3f, -0.5f)], 0f));
        statics.Add(StaticEdge(new Vector2(4.5f, -5.5f), [new(0f, 0f), new(-1.3f, -0.5f)], 0f));
        statics.Add(StaticEdge(new Vector2(-2f, -7.6f), [new(-1f, -0.1f), new(-0.5f, 0.1f), new(0f, -0.1f), new(0.5f, 0.1f), new(1f, -0.1f)], 0.08f));
        statics.Add(StaticEdge(new Vector2(2f, -7.6f), [new(-1f, -0.1f), new(-0.5f, 0.1f), new(0f, -0.1f), new(0.5f, 0.1f), new(1f, -0.1f)], 0.08f));
        return statics;
    }

    // Masses follow area at unit density, so a big box outweighs a small pebble as it would in a level.
    private static ScenePiece Circle(Vector2 position, float radius) =>
        new(ShapeKind.Circle, position, 0f, radius, Vector2.Zero, [], 0f, MathF.PI * radius * radius);

    private static ScenePiece Box(Vector2 position, float rotation, Vector2 size) =>
        new(ShapeKind.Box, position, rotation, 0f, size, [], 0f, size.X * size.Y);

    private static ScenePiece Polygon(Vector2 position, float rotation, int sides, float radius)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = 2f * MathF.PI * i / sides;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return new(ShapeKind.Polygon, position, rotation, 0f, Vector2.Zero, points, 0f, Area(points));
    }

    private static ScenePiece StaticBox(Vector2 position, float rotation, Vector2 size) =>
        new(ShapeKind.Box, position, rotation, 0f, size, [], 0f, 0f);

    private static ScenePiece StaticCircle(Vector2 position, float radius) =>
        new(ShapeKind.Circle, position, 0f, radius, Vector2.Zero, [], 0f, 0f);

    private static ScenePiece StaticPolygon(Vector2 position, Vector2[] points) =>
        new(ShapeKind.Polygon, position, 0f, 0f, Vector2.Zero, points, 0f, 0f);

    private static ScenePiece StaticEdge(Vector2 position, Vector2[] points, float edgeRadius) =>
        new(ShapeKind.Edge, position, 0f, 0f, Vector2.Zero, points, edgeRadius, 0f);

    private static float Area(Vector2[] points)
    {
        float twice = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % points.Length];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(twice) / 2f;
    }
}
