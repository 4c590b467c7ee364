using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;

namespace Inkshield.Game;

/// <summary>
/// A bomb that goes off, once, when something hits it hard enough: every dynamic body within
/// <see cref="radius"/> is thrown away from it, the nearer the harder, and the bomb is gone.
/// Resting on it or a gentle touch does nothing.
/// </summary>
[Loadable]
public sealed class Bomb : Component
{
    /// <summary>The hit, in newton-seconds, that sets it off (a 1 kg body falling 1 m hits with about 4.4).</summary>
    public float fuseImpulse = 2f;

    /// <summary>Metres the blast reaches.</summary>
    public float radius = 2.5f;

    /// <summary>Newton-seconds given to a body at the bomb itself, falling off to none at <see cref="radius"/>.</summary>
    public float blastImpulse = 8f;

    /// <summary>What the blast reaches.</summary>
    public LayerMask blastLayers = LayerMask.Everything;

    public bool isExploded;

    private readonly List<Rigidbody2D> _reached = new(16);

    protected override void Awake() => Explosion.Reserve(this, Explosion.Player);

    protected override void OnCollisionEnter(Collision collision) => Feel(collision);

    protected override void OnCollisionStay(Collision collision) => Feel(collision);

    /// <summary>Sets the bomb off now, whatever hit it.</summary>
    public void Explode()
    {
        if (isExploded)
        {
            return;
        }

        isExploded = true;
        Vector2 centre = Transform.Position;
        _reached.Clear();
        if (radius > 0f)
        {
            Scene.Physics.OverlapCircleBodies(centre, radius, blastLayers, _reached);
        }

        foreach (Rigidbody2D body in _reached)
        {
            if (body.GameObject == GameObject)
            {
                continue;
            }

            Vector2 away = body.Position - centre;
            float distance = away.Length();
            Vector2 direction = distance > 1e-4f ? away / distance : Vector2.UnitY;
            float strength = blastImpulse * Math.Clamp(1f - (distance / radius), 0f, 1f);
            body.AddImpulse(direction * strength);
        }

        _reached.Clear();
        GameObject.SetActive(false);
        Explosion.Spawn(this, Explosion.Player);
    }

    private void Feel(Collision collision)
    {
        if (!isExploded && collision.Impulse >= fuseImpulse)
        {
            Explode();
        }
    }
}
