using System.Numerics;

namespace Inkshield.Engine.Core;

/// <summary>
/// Position, rotation (degrees about z, counter-clockwise) and scale of a scene object relative to
/// its parent, and the conversions to and from world space. World units are metres, y up.
/// </summary>
public sealed class Transform
{
    // Bumped on every change anywhere, so physics can tell in O(depth) whether a body's pose was
    // moved by game code since it last synchronised, without visiting every transform each step.
    // Writing the value a transform already holds is no change: an animation that holds its last
    // key every frame must not teleport (and wake) a resting body each step.
    private static long s_changeCounter;

    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        Touch();
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <remarks>Walk it by index where it runs in play: a foreach over the interface boxes its enumerator.</remarks>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so that an object which adopts
    /// others in play (a spider carrying up what it catches) takes them without growing its list.
    /// </summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>The last time (in change-counter ticks) this transform itself was changed.</summary>
    internal long ChangeStamp { get; private set; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            Touch();
            _localPosition = value;
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
            {
                return;
            }

            Touch();
            _localRotation = value;
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            Touch();
            _localScale = value;
        }
    }

    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the scales up the hierarchy (exact only without rotated non-uniform parents).</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The matrix from this object's local space to world space (row vectors, as System.Numerics).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Matrix3x2 local = LocalMatrix();
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector2 TransformPoint(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 worldPoint)
    {
        Matrix3x2.Invert(LocalToWorld, out Matrix3x2 inverse);
        return Vector2.Transform(worldPoint, inverse);
    }

    public Vector2 TransformDirection(Vector2 localDirection) => Vector2.TransformNormal(localDirection, LocalToWorld);

    /// <summary>Sets position and rotation in world space at once.</summary>
    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps its world pose.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        GameObject.Scene.Runtime.MainThread.AssertMainThread("Transform.SetParent");

        for (Transform? t = parent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        Vector2 worldPosition = Position;
        float worldRotation = Rotation;
        Vector2 worldScale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : worldRotation - parent.Rotation;
            Vector2 parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y));
        }

        Touch();
        GameObject.OnParentChanged();
    }

    /// <summary>True when this transform or one of its ancestors changed after <paramref name="stamp"/>.</summary>
    internal bool ChangedSince(long stamp)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t.ChangeStamp > stamp)
            {
                return true;
            }
        }

        return false;
    }

    internal static long CurrentStamp => Interlocked.Read(ref s_changeCounter);

    internal void RemoveDestroyedChildren() => _children.RemoveAll(static t => t.GameObject.IsDestroyed);

    /// <summary>Writes a world pose computed by physics without flagging it as moved by game code.</summary>
    internal void SetWorldPoseFromPhysics(Vector2 position, float rotation)
    {
        long stamp = ChangeStamp;
        Position = position;
        Rotation = rotation;
        ChangeStamp = stamp;
    }

    private Matrix3x2 LocalMatrix()
    {
        // Most objects are not turned (interface elements never): they skip the rotation's sine,
        // cosine and angle reduction, which each read of a world pose paid at every level up the
        // hierarchy. Both forms give the same matrix for an angle of 0.
        Matrix3x2 m = Matrix3x2.CreateScale(_localScale);
        if (_localRotation != 0f)
        {
            m *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
        }

        m.Translation = _localPosition;
        return m;
    }

    // Every write of a pose or a parent passes here, before the write: a refused one changes nothing. The counter is shared by the runtimes of a
    // process (tests run several at once on their own threads), so it is bumped atomically: a lost
    // increment could hand out a stamp older than one physics has already seen, and hide a move.
    private void Touch()
    {
        GameObject.Scene.Runtime.MainThread.AssertMainThread("Transform write");
        ChangeStamp = Interlocked.Increment(ref s_changeCounter);
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
