using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>A goal zone: a "win" object entering it wins the level, a "false" object loses it.</summary>
[Loadable]
public sealed class LineWin : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        GameObject entering = other.GameObject;
        string tag = entering.Tag;
        if (tag == "win")
        {
            StopFlight(entering);
            Scene.FindObjectOfType<GameController>()?.Win();
        }

        if (tag == "false")
        {
            StopFlight(entering);
            Scene.FindObjectOfType<GameController>()?.Fail();
        }
    }

    // A flying obstacle would otherwise keep its course through the zone and out of the stage.
    private void StopFlight(GameObject entering)
    {
        Obtances? obstacle = entering.GetComponent<Obtances>();
        if (obstacle != null)
        {
            obstacle.isActiveObtances = false;
        }
        else
        {
            Runtime.Log.Error($"'{entering.Name}' is tagged \"{entering.Tag}\" and entered the goal zone '{Name}' but is no obstacle (it has no Obtances); the zone still decides the level.");
        }
    }
}
