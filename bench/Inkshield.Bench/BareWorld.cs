using System.Numerics;
using Inkshield.Engine.Timing;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Inkshield.Bench;

/// <summary>
/// The baseline: a plain Aether.Physics2D world holding the same bodies as the bench scene and stepped
/// on the same cadence, with nothing of the engine around it. What the engine's frame costs beyond
/// this is the engine's overhead.
/// </summary>
/// <remarks>
/// "The same bodies" is meant bit for bit: the bodies get the engine's defaults (friction, angular
/// drag, the mass rule), are created in the engine's order, and their vertices go through the same
/// object-to-body matrix the engine computes (which for a turned object is the identity only up to
/// rounding). Then both worlds simulate exactly the same thing step for step, which
/// <see cref="Fingerprint"/> lets the bench check, and a difference between them in time or bytes
/// is the engine's and not a different pile of bodies.
/// </remarks>
internal sealed class BareWorld
{
    private const float Friction = 0.4f;
    private const float AngularDamping = 0.05f;
    private const float Density = 1f;
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    private readonly World _world;
    private readonly FixedStepAccumulator _cadence = new();
    private readonly List<Body> _bodies = new();

    public BareWorld(SceneLayout layout)
    {
        _world = new World(new AetherVector2(0f, -9.81f));

        // All dynamic bodies first, then their fixtures, then the static bodies with theirs: the
        // order the engine's structural update creates them in.
        foreach (ScenePiece piece in layout.Bodies)
        {
            Body body = _world.CreateBody(ToAether(piece.Position), piece.Rotation * DegToRad, BodyType.Dynamic);
            body.AngularDamping = AngularDamping;
            _bodies.Add(body);
        }

        for (int i = 0; i < layout.Bodies.Count; i++)
        {
            AddFixtures(_bodies[i], layout.Bodies[i]);
            SetMass(_bodies[i], layout.Bodies[i].Mass);
        }

        foreach (ScenePiece piece in layout.Statics)
        {
            Body body = _world.CreateBody(ToAether(piece.Position), piece.Rotation * DegToRad, BodyType.Static);

            // As in the engine, the still world asks for no sweeps; the bench's bodies are all discrete.
            body.IgnoreCCD = true;
            AddFixtures(body, piece);
        }
    }

    /// <summary>One frame of <paramref name="frameSeconds"/>: the steps the cadence says are due. Returns their number.</summary>
    public int Frame(float frameSeconds)
    {
        int steps = _cadence.Advance(frameSeconds);
        for (int i = 0; i < steps; i++)
        {
            _world.Step(Time.FixedDeltaTime);
        }

        return steps;
    }

    /// <summary>The dynamic bodies' exact poses, hashed as the engine scene's are.</summary>
    public ulong Fingerprint()
    {
        var fingerprint = new PoseFingerprint();
        foreach (Body body in _bodies)
        {
            fingerprint.Add(body.Position.X, body.Position.Y, body.Rotation * RadToDeg);
        }

        return fingerprint.Value;
    }

    private static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    // The engine sets the total mass and scales the inertia the shapes give by the same factor.
    private static void SetMass(Body body, float mass)
    {
        body.ResetMassData();
        float factor = mass / body.Mass;
        float inertia = body.Inertia;
        body.Mass = mass;
        body.Inertia = inertia * factor;
    }

    private static void AddFixtures(Body body, ScenePiece piece)
    {
        Matrix3x2 toBody = ObjectToBody(piece);
        switch (piece.Kind)
        {
            case ShapeKind.Circle:
                AddFixture(body, new CircleShape(piece.Radius * MaxScale(toBody), Density) { Position = ToAether(Vector2.Transform(Vector2.Zero, toBody)) });
                break;
            case ShapeKind.Box:
                AddFixture(body, new PolygonShape(BoxVertices(piece.Size, toBody), Density));
                break;
            case ShapeKind.Polygon:
                AddFixture(body, new PolygonShape(Outline(piece.Points, toBody), Density));
                break;
            case ShapeKind.Edge:
                AddEdge(body, piece.Points, piece.EdgeRadius * MaxScale(toBody), toBody);
                break;
        }
    }

    private static void AddFixture(Body body, Shape shape)
    {
        Fixture fixture = body.CreateFixture(shape);
        fixture.Friction = Friction;
    }

    // The object's local-to-world matrix times the inverse of its body's pose, computed as the
    // engine's transform and physics world compute them.
    private static Matrix3x2 ObjectToBody(ScenePiece piece)
    {
        Matrix3x2 localToWorld = Matrix3x2.CreateScale(Vector2.One) * Matrix3x2.CreateRotation(piece.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(piece.Position);
        Matrix3x2 pose = Matrix3x2.CreateRotation(piece.Rotation * DegToRad) * Matrix3x2.CreateTranslation(piece.Position);
        Matrix3x2.Invert(pose, out Matrix3x2 inverse);
        return localToWorld * inverse;
    }

    private static float MaxScale(Matrix3x2 m)
    {
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        return MathF.Max(sx, sy);
    }

    private static Vertices BoxVertices(Vector2 size, Matrix3x2 toBody)
    {
        Vector2 h = size / 2f;
        var vertices = new Vertices(4)
        {
            ToAether(Vector2.Transform(new Vector2(-h.X, -h.Y), toBody)),
            ToAether(Vector2.Transform(new Vector2(h.X, -h.Y), toBody)),
            ToAether(Vector2.Transform(new Vector2(h.X, h.Y), toBody)),
            ToAether(Vector2.Transform(new Vector2(-h.X, h.Y), toBody)),
        };
        vertices.ForceCounterClockWise();
        return vertices;
    }

    private static Vertices Outline(Vector2[] points, Matrix3x2 toBody)
    {
        var vertices = new Vertices(points.Length);
        foreach (Vector2 p in points)
        {
            vertices.Add(ToAether(Vector2.Transform(p, toBody)));
        }

        vertices.ForceCounterClockWise();
        return vertices;
    }

    // The shapes the engine's edge collider makes: thin two-sided edges, or, with a radius, a chain
    // of capsules (a quad per segment and a circle at every point).
    private static void AddEdge(Body body, Vector2[] points, float radius, Matrix3x2 toBody)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = Vector2.Transform(points[i], toBody);
            Vector2 b = Vector2.Transform(points[i + 1], toBody);
            if (radius <= 0f)
            {
                AddFixture(body, new EdgeShape(ToAether(a), ToAether(b)));
                continue;
            }

            if (i == 0)
            {
                AddFixture(body, new CircleShape(radius, Density) { Position = ToAether(a) });
            }

            Vector2 along = b - a;
            Vector2 side = new Vector2(-along.Y, along.X) / along.Length() * radius;
            var quad = new Vertices(4) { ToAether(a - side), ToAether(b - side), ToAether(b + side), ToAether(a + side) };
            quad.ForceCounterClockWise();
            AddFixture(body, new PolygonShape(quad, Density));
            AddFixture(body, new CircleShape(radius, Density) { Position = ToAether(b) });
        }
    }
}
