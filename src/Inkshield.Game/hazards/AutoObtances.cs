using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A fragile object. Tagged "obtances" it must not be touched at all; otherwise only the drawn
/// line breaks it. Either way a break loses the level.
/// </summary>
[Loadable]
public sealed class AutoObtances : Component
{
    protected override void Awake() => Explosion.Reserve(this, Explosion.Player);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Tag == "obtances" || collision.Tag == "linedestroy")
        {
            GameObject.SetActive(false);
            Explosion.Spawn(this, Explosion.Player);
            GameController.instances?.Fail();
        }
    }
}
