using System.Collections;
using System.Numerics;
using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Routines;

namespace Inkshield.Game;

/// <summary>
/// The character the player protects. It hangs fixed until the controller releases it, and turns
/// the tags of what touches it into its fate: death, a hit-then-lose failure, a win pose, or the
/// done mark that the bubble and couple rule sets read when their countdown ends.
/// </summary>
[Loadable]
public sealed class Player : Component, ILevelCharacter
{
    public const string WinParameter = "win";
    public const string HitParameter = "hit";
    public const string LoseParameter = "lose";

    private const float FailStepSeconds = 0.5f;

    private static readonly WaitForSeconds s_failStep = new(FailStepSeconds);

    private Action? _setWin;

    /// <summary>The character's fate is sealed; a second death or failure does nothing.</summary>
    public bool isGameOver;

    public GameObject? vfxWin;

    /// <summary>The picture the character's own sprite renderer shows on a win, such as "Sprites/pup#win".</summary>
    public string? winSpite;

    public GameObject? emoj;

    private bool _isDone;

    private LevelController? levelController;

    public Rigidbody2D? rigidbody2D;

    public Animator? animator;

    /// <summary>Stayed inside a bubble or beside a partner; never cleared during the level.</summary>
    public bool isDone => _isDone;

    /// <summary>The scene's level, found when the character first runs.</summary>
    public LevelController? Level => levelController;

    public void ActivePlayer()
    {
        if (rigidbody2D != null)
        {
            rigidbody2D.IsKinematic = false;
        }
    }

    /// <summary>The win pose: upright, smiling and frozen in place. It may run several times.</summary>
    public void SetWin()
    {
        if (winSpite != null)
        {
            SpriteRenderer? renderer = GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                renderer.sprite = winSpite;
            }
        }

        if (vfxWin != null)
        {
            vfxWin.SetActive(true);
        }

        if (emoj != null)
        {
            emoj.SetActive(true);
        }

        Transform.Rotation = 0f;
        if (animator != null)
        {
            animator.SetBool(WinParameter, true);
        }

        if (rigidbody2D != null)
        {
            rigidbody2D.IsKinematic = true;
            rigidbody2D.Velocity = Vector2.Zero;
            rigidbody2D.AngularVelocity = 0f;
        }
    }

    public void SetDie()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        GameObject.SetActive(false);
        Explosion.Spawn(this, Explosion.Player);
        GameController? controller = GameController.instances;
        if (controller != null && !controller.isGameOver)
        {
            controller.Fail();
        }
    }

    public void SetLose()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        SetPose(WinParameter, false);
        SetPose(HitParameter, false);
        SetPose(LoseParameter, true);
        Explosion.Spawn(this, Explosion.Player);
    }

    public void SetFail()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        StartRoutine(IEFail());
    }

    public IEnumerator IEFail()
    {
        SetPose(HitParameter, true);
        yield return s_failStep;
        SetPose(LoseParameter, true);
        SetPose(HitParameter, false);
        yield return s_failStep;
        GameController? controller = GameController.instances;
        if (controller != null)
        {
            controller.Fail();
        }
    }

    protected override void Awake()
    {
        _setWin = SetWin;
        Explosion.Reserve(this, Explosion.Player);
        if (rigidbody2D != null)
        {
            rigidbody2D.IsKinematic = true;
        }
    }

    protected override void Start()
    {
        LevelController.winAction += _setWin;
        levelController = Scene.FindObjectOfType<LevelController>();
    }

    protected override void OnDisable()
    {
        LevelController.winAction -= _setWin;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Tag;
        Runtime.Log.Info(tag);
        if (tag == "trap")
        {
            SetDie();
        }

        if (tag == "bee")
        {
            SetFail();
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Tag == "Player")
        {
            _isDone = true;
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        string tag = other.GameObject.Tag;
        if (tag is "linedestroy" or "Obtances")
        {
            SetDie();
        }

        if (tag == "water")
        {
            SetWin();
            GameController? controller = GameController.instances;
            if (controller != null)
            {
                controller.Win();
            }
        }

        if (tag == "trap")
        {
            SetDie();
        }
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (other.GameObject.Tag == "bouble")
        {
            _isDone = true;
        }
    }

    private void SetPose(string parameter, bool value)
    {
        if (animator != null)
        {
            animator.SetBool(parameter, value);
        }
    }
}
