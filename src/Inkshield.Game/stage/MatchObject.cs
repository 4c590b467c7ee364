using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>A goal zone that only wins: a "win" object entering it wins the level.</summary>
[Loadable]
public sealed class MatchObject : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag == "win")
        {
            GameController.instances?.Win();
        }
    }
}
