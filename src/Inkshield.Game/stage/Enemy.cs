using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>A target the drawn line destroys: it bursts blue and takes the line with it.</summary>
[Loadable]
public sealed class Enemy : Component
{
    /// <summary>Told once when the enemy is destroyed; nothing in the levels listens yet.</summary>
    public Action? winAction;

    private bool isWin;

    protected override void Awake() => Explosion.Reserve(this, Explosion.Blue);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag != "linedestroy" || isWin)
        {
            return;
        }

        isWin = true;
        GameObject.SetActive(false);
        Explosion.Spawn(this, Explosion.Blue);
        other.GameObject.SetActive(false);
        winAction?.Invoke();
    }
}
