using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A spider on a thread: it drops when the rescue starts, and at its first touch climbs back to
/// where it hung, carrying up the character or the line it caught.
/// </summary>
[Loadable]
public sealed class Spider : Component, ILevelSpider
{
    public const float DropSpeed = 2f;
    public const float ClimbSpeed = 3f;

    /// <summary>The thread's anchor.</summary>
    public GameObject? startLine;

    /// <summary>The thread, one world unit long at y scale 1, stretched to the spider every frame.</summary>
    public GameObject? line;

    public bool isMove;

    public bool isReverse;

    public Vector2 startPositon;

    public void Move() => isMove = true;

    // What it catches it carries as children: the character, the line, or both.
    protected override void Awake() => Transform.EnsureChildCapacity(2);

    protected override void Start()
    {
        startPositon = Transform.Position;
    }

    protected override void Update()
    {
        Vector2 at = Transform.Position;
        if (line != null && startLine != null)
        {
            Transform thread = line.Transform;
            thread.LocalScale = new Vector2(thread.LocalScale.X, Vector2.Distance(startLine.Transform.Position, at));
        }

        float dt = Runtime.Time.DeltaTime;
        if (isMove && !isReverse)
        {
            Transform.Position = new Vector2(at.X, at.Y - (DropSpeed * dt));
        }

        if (isReverse)
        {
            Transform.Position = MoveTowards(Transform.Position, startPositon, ClimbSpeed * dt);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        isReverse = true;
        string tag = collision.Tag;
        if (tag is "Player" or "linedestroy")
        {
            Rigidbody2D? body = collision.Rigidbody;
            if (body != null)
            {
                body.IsKinematic = true;
                body.Transform.SetParent(Transform, worldPositionStays: true);
            }
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        Vector2 toTarget = to - from;
        float distance = toTarget.Length();
        return distance <= maxStep || distance == 0f ? to : from + (toTarget / distance * maxStep);
    }
}
