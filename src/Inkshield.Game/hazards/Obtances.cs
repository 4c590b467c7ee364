using System.Collections;
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Routines;

namespace Inkshield.Game;

/// <summary>
/// An obstacle of the level: frozen while the player draws, released by the controller when the
/// stroke ends to act by its kind. Its own tag selects its contact rules: a "win" obstacle wins by
/// reaching the pup, a "Player" obstacle is one more thing to protect.
/// </summary>
[Loadable]
public sealed class Obtances : Component, ILevelObstacle
{
    public const float SpawnIntervalSeconds = 0.5f;
    public const float FirstBulletSeconds = 0.25f;
    public const float BulletIntervalSeconds = 0.5f;

    private static readonly Vector2 s_meteoriteVelocity = new(-5f, -5f);
    private static readonly WaitForSeconds s_spawnInterval = new(SpawnIntervalSeconds);

    private Action? _makeBullet;

    public ObtanceType obtanceType;

    /// <summary>The effect a rock hides when it starts to fall.</summary>
    public GameObject? effect;

    /// <summary>The obstacle's own body, taken from its object on creation.</summary>
    public Rigidbody2D? rigidbody2D;

    /// <summary>Released and moving under its own rule; the goal line clears it to stop a flight.</summary>
    public bool isActiveObtances;

    /// <summary>World units per second: the course of a flying, shot or drifting obstacle.</summary>
    public Vector2 direction;

    /// <summary>What a hive spawns.</summary>
    public Template? bulletTemplate;

    public int totalBee;

    /// <summary>Releases the obstacle by its kind. Each call repeats the release.</summary>
    public void ActiveObtanes()
    {
        switch (obtanceType)
        {
            case ObtanceType.Rock:
                if (effect != null)
                {
                    effect.SetActive(false);
                }

                SetKinematic(false);
                break;
            case ObtanceType.Boubble:
                SetKinematic(false);
                isActiveObtances = true;
                break;
            case ObtanceType.Meteorite:
                if (rigidbody2D == null)
                {
                    return;
                }

                rigidbody2D.IsKinematic = false;
                rigidbody2D.Velocity = s_meteoriteVelocity;
                isActiveObtances = true;
                break;
            case ObtanceType.FlyObtances:
                isActiveObtances = true;
                SetKinematic(false);
                break;
            case ObtanceType.ShotObtances:
                isActiveObtances = true;
                if (rigidbody2D == null)
                {
                    Runtime.Log.Error($"Obstacle '{Name}' is a shot but has no Rigidbody2D, so nothing launches it; give it one.");
                    return;
                }

                rigidbody2D.IsKinematic = false;
                rigidbody2D.Velocity = direction;
                break;
            case ObtanceType.Cloud:
                isActiveObtances = true;
                if (rigidbody2D != null)
                {
                    rigidbody2D.IsKinematic = true;
                    rigidbody2D.Velocity = direction;
                }

                ScheduleRepeating(_makeBullet ??= MakeBullet, FirstBulletSeconds, BulletIntervalSeconds);
                break;
            case ObtanceType.Bee:
                StartRoutine(IESpawnBee(totalBee));
                break;
        }
    }

    /// <summary>A cloud's repeating call; clouds drop nothing in this game.</summary>
    public void MakeBullet()
    {
    }

    public IEnumerator IESpawnBee(int number)
    {
        int count = 0;
        while (count < number)
        {
            if (bulletTemplate != null)
            {
                bulletTemplate.Instantiate(Scene, Transform.Position, 0f);
            }

            count++;
            yield return s_spawnInterval;
        }
    }

    protected override void Awake()
    {
        rigidbody2D = GetComponent<Rigidbody2D>();
        if (rigidbody2D != null)
        {
            rigidbody2D.IsKinematic = true;
        }

        // What the obstacle will spawn is built with the level, so the release spawns ready instances.
        if (obtanceType == ObtanceType.Bee && bulletTemplate != null)
        {
            bulletTemplate.Reserve(Scene, totalBee);
        }

        if (Tag is "win" or "Player")
        {
            Explosion.Reserve(this, Explosion.Player);
        }
    }

    protected override void Update()
    {
        if (isActiveObtances && obtanceType == ObtanceType.FlyObtances && rigidbody2D != null)
        {
            rigidbody2D.Velocity = direction;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameController? controller = GameController.instances;
        if (controller == null || controller.isGameOver)
        {
            return;
        }

        string own = Tag;
        string other = collision.Tag;
        if (own == "win" && other != "Player" && other != "linedestroy" && other != "dontDestroy")
        {
            Explode();
            controller.Fail();
        }
        else if (own == "win" && other == "Player")
        {
            GameObject.SetActive(false);
            Scene.FindObjectOfType<Player>()?.SetWin();
            controller.Win();
        }

        if (own == "Player" && other != "win" && other != "linedestroy")
        {
            Explode();
            controller.Fail();
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (Tag != "Player")
        {
            return;
        }

        string tag = other.GameObject.Tag;
        GameController? controller = GameController.instances;
        if (tag == "win")
        {
            Scene.FindObjectOfType<Player>()?.SetWin();
            controller?.Win();
        }
        else if (tag != "linedestroy")
        {
            Explode();
            controller?.Fail();
        }
    }

    private void Explode()
    {
        GameObject.SetActive(false);
        Explosion.Spawn(this, Explosion.Player);
    }

    private void SetKinematic(bool kinematic)
    {
        if (rigidbody2D != null)
        {
            rigidbody2D.IsKinematic = kinematic;
        }
    }
}
