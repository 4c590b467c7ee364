using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>An object the drawn line bursts; the level goes on.</summary>
[Loadable]
public sealed class ObjectDestroy : Component
{
    protected override void Awake() => Explosion.Reserve(this, Explosion.Blue);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag == "linedestroy")
        {
            GameObject.SetActive(false);
            Explosion.Spawn(this, Explosion.Blue);
        }
    }
}
