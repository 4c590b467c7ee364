using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Resources;

/// <summary>A member of every kind a file can set, and a note of what Awake found in them.</summary>
[Loadable]
public sealed class ValueProbe : Component
{
    public int count;
    public int whole;
    public long big;
    public float speed;
    public double precise;
    public bool flag;
    public string label = "";
    public RigidbodyType2D kind;
    public Vector2 offset2;
    public Vector3 offset3;
    public Color tint;
    public LayerMask mask;
    public Gradient? fade;
    public GameObject? other;
    public Transform? anchor;
    public Rigidbody2D? body;
    public Collider2D? anyCollider;
    public Template? spawn;
    public MethodCall? onFire;
    public Vector2[] path = [];
    public List<GameObject> targets = new();
    public List<MethodCall> calls = new();
    public string[] names = [];
    public RigidbodyType2D[] kinds = [];
    public List<RigidbodyType2D> kindList = new();
    public Dictionary<string, int> lookup = new();

    public float Radius { get; set; }

    /// <summary>Not settable from files: only a private setter.</summary>
    public string SeenInAwake { get; private set; } = "";

    protected internal override void Awake() =>
        SeenInAwake = $"count={count} other={other?.Name} body={(body is null ? "none" : body.Name)} onFire={onFire?.Method}";
}

/// <summary>The target of wired calls.</summary>
[Loadable]
public sealed class CallTarget : Component
{
    public int fired;

    public void Fire() => fired++;

    public void Aim(int angle) => fired += angle;
}

/// <summary>A component whose property refuses some values, as an invariant-keeping setter does.</summary>
[Loadable]
public sealed class PickyValue : Component
{
    private float _positive = 1f;

    public float Positive
    {
        get => _positive;
        set => _positive = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be above zero");
    }
}

/// <summary>A component nobody marked loadable: files must not reach it.</summary>
public sealed class UnmarkedProbe : Component
{
    public int count;
}

internal static class ResourceFixtures
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Resources", "Fixtures");

    public static LayerTable Layers { get; } = LayerTable.LoadOrDefault(Root);

    public static ComponentRegistry Registry()
    {
        ComponentRegistry registry = ComponentRegistry.CreateDefault();
        registry.Register(typeof(ValueProbe));
        registry.Register(typeof(CallTarget));
        registry.Register(typeof(PickyValue));
        return registry;
    }

    public static ResourceStore Store() => new(Root, Registry(), Layers);
}
