using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// The sensor on the character's head. Unlike the body, the head dies of a solid touch of the
/// drawn line: a line laid on the character's back is harmless, one dropped on its head is not.
/// </summary>
[Loadable]
public sealed class PlayerHead : Component
{
    public Player? player;

    protected override void OnTriggerEnter(Collider2D other)
    {
        string tag = other.GameObject.Tag;
        if (player != null && tag is "linedestroy" or "Obtances")
        {
            player.SetDie();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Tag;
        if (player != null && tag is "trap" or "linedestroy")
        {
            player.SetDie();
        }
    }
}
