using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Services;
using Inkshield.Engine.Timing;

namespace Inkshield.Bench;

/// <summary>
/// The bench scene built with the engine's own API in a headless runtime: one object per body or
/// static piece, with a <see cref="Rigidbody2D"/> on the dynamic ones. No game components, so a
/// frame costs what the engine and the physics cost.
/// </summary>
internal sealed class BenchScene : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly List<Rigidbody2D> _bodies = new();

    public BenchScene(SceneLayout layout)
    {
        Pointer = new ScriptedPointer();
        Log = new Logger(null, Console.Error);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = Log,
            Pointer = Pointer,
            Layers = LayerTable.Default,
            Seed = layout.Seed,
            RethrowExceptions = true,
        });

        for (int i = 0; i < layout.Bodies.Count; i++)
        {
            _bodies.Add(AddBody(Runtime.Scene, layout.Bodies[i], i));
        }

        for (int i = 0; i < layout.Statics.Count; i++)
        {
            AddStatic(Runtime.Scene, layout.Statics[i], i);
        }

        // The bodies and fixtures come into being here rather than inside the first timed frame.
        Runtime.Scene.ApplyStructuralChanges();
    }

    public Runtime Runtime { get; }

    public ScriptedPointer Pointer { get; }

    public Logger Log { get; }

    /// <summary>The dynamic bodies, in creation order (the order the physics world holds them in).</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    /// <summary>Physics steps taken so far, from the engine's own fixed clock.</summary>
    public long StepsTaken => (long)Math.Round(Runtime.Time.FixedTime / Time.FixedDeltaTime);

    public void Frame() => Runtime.Frame(FrameSeconds);

    /// <summary>Colliders with no rigid body above them, counted in the engine's scene.</summary>
    public int CountStaticColliders()
    {
        int count = 0;
        foreach (Collider2D collider in Runtime.Scene.FindObjectsOfType<Collider2D>())
        {
            if (collider.AttachedRigidbody is null)
            {
                count++;
            }
        }

        return count;
    }

    public int CountAwake()
    {
        int awake = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].IsAwake)
            {
                awake++;
            }
        }

        return awake;
    }

    /// <summary>The bodies' exact poses; see <see cref="PoseFingerprint"/>.</summary>
    public ulong Fingerprint()
    {
        var fingerprint = new PoseFingerprint();
        foreach (Rigidbody2D rb in _bodies)
        {
            Vector2 p = rb.Position;
            fingerprint.Add(p.X, p.Y, rb.Rotation);
        }

        return fingerprint.Value;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
    }

    private static Rigidbody2D AddBody(Scene scene, ScenePiece piece, int index)
    {
        GameObject obj = scene.CreateObject($"Body{index}");
        obj.Transform.Position = piece.Position;
        obj.Transform.Rotation = piece.Rotation;
        Rigidbody2D rb = obj.AddComponent<Rigidbody2D>();
        rb.mass = piece.Mass;
        AddCollider(obj, piece);
        return rb;
    }

    private static void AddStatic(Scene scene, ScenePiece piece, int index)
    {
        GameObject obj = scene.CreateObject($"Static{index}");
        obj.Transform.Position = piece.Position;
        obj.Transform.Rotation = piece.Rotation;
        AddCollider(obj, piece);
    }

    private static void AddCollider(GameObject obj, ScenePiece piece)
    {
        switch (piece.Kind)
        {
            case ShapeKind.Circle:
                obj.AddComponent<CircleCollider2D>().radius = piece.Radius;
                break;
            case ShapeKind.Box:
                obj.AddComponent<BoxCollider2D>().size = piece.Size;
                break;
            case ShapeKind.Polygon:
                obj.AddComponent<PolygonCollider2D>().points = piece.Points;
                break;
            case ShapeKind.Edge:
                EdgeCollider2D edge = obj.AddComponent<EdgeCollider2D>();
                edge.points = piece.Points;
                edge.edgeRadius = piece.EdgeRadius;
                break;
        }
    }
}
