using System.Collections;
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Routines;

namespace Inkshield.Game;

/// <summary>
/// A bee: it drifts for half a second, then homes in on a character every physics step, detours
/// by its waypoint when the ground blocks its view, bounces back off anything it touches and
/// freezes when the level is decided. It does no damage itself; the character reacts to its tag.
/// </summary>
[Loadable]
public sealed class Bee : Component, IPooled
{
    public const float DriftSeconds = 0.5f;
    public const float KnockBackSeconds = 0.25f;
    public const float DriftFactor = 1.5f;
    public const float KnockBackFactor = -2.5f;
    public const float WaypointReach = 0.1f;

    // Room for the few characters and waypoints a level has, made with the bee, so a bee built
    // ahead of its spawn gathers them without growing its lists.
    private const int GatherCapacity = 4;

    private readonly List<Player> _players = new(GatherCapacity);
    private readonly List<PoinSeePlayer> _waypoints = new(GatherCapacity);

    // Bees bump into each other all the time, so the knock-back routine is one reusable object
    // rather than a new iterator per contact; the isStartCototine guard keeps it to one run at a time.
    private readonly WaitThen _knockBack;

    // The start routine's wait and what follows, one reusable object like the knock-back's.
    private readonly WaitThen _drift;

    // What a bee built ahead with its level saw then; its start takes these while they still hold.
    private PoinSeePlayer[] _waypointsAhead = [];
    private Player[] _playersAhead = [];

    public Bee()
    {
        _knockBack = new WaitThen(KnockBackSeconds, EndKnockBack);
        _drift = new WaitThen(DriftSeconds, BeginAttack);
    }

    public Player[] player = [];

    public float speed;

    public Vector3 direction;

    public Vector3 rdDirection;

    public Rigidbody2D? rb2D;

    public bool isReverse;

    public bool isStartCototine;

    public bool isStartGame;

    public Player? targetPlayer;

    public bool isAttack;

    public bool isGameOver;

    public PoinSeePlayer[] seePlayers = [];

    public PoinSeePlayer? seePlayer;

    /// <summary>Which character the next bee to attack takes; shared by all bees for the whole run.</summary>
    public static int playerIndex
    {
        get => Turn.Current.Index;
        set => Turn.Current.Index = value;
    }

    public LayerMask raycastLayer;

    public bool isMoveToCheckPoint;

    protected override void Start()
    {
        GameController? controller = GameController.instances;
        if (controller != null && controller.isGameOver)
        {
            return;
        }

        // A bee built ahead with its level takes what it gathered then, while that still lists the
        // same objects, so a bee let out in play makes no arrays.
        _waypoints.Clear();
        Scene.FindObjectsOfType(_waypoints);
        seePlayers = Reuse(_waypointsAhead, _waypoints);
        seePlayer = seePlayers.Length > 0 ? seePlayers[Runtime.Random.Range(0, seePlayers.Length)] : null;
        rb2D = GetComponent<Rigidbody2D>();
        _players.Clear();
        Scene.FindObjectsOfType(_players);
        player = Reuse(_playersAhead, _players);
        _waypointsAhead = [];
        _playersAhead = [];
        float x = Runtime.Random.Range(-1f, 1f);
        float y = Runtime.Random.Range(-1f, 1f);
        rdDirection = new Vector3(x, y, 0f);
        StartRoutine(IERanDomDirection());
    }

    // A bee let out by a hive in play was built with its level: what it will see is already there.
    void IPooled.OnPooled()
    {
        Scene.FindObjectsOfType(_waypoints);
        _waypointsAhead = _waypoints.ToArray();
        _waypoints.Clear();
        Scene.FindObjectsOfType(_players);
        _playersAhead = _players.ToArray();
        _players.Clear();
    }

    /// <summary>The start routine: the facing rule turns on, and after the drift the attack begins.</summary>
    public IEnumerator IERanDomDirection()
    {
        isStartGame = true;
        return _drift.Restart();
    }

    private void BeginAttack()
    {
        isAttack = true;
        if (player.Length == 0)
        {
            // Nothing to attack: the bee keeps drifting.
            isAttack = false;
            return;
        }

        // A level with more characters may have left the shared cursor past this level's last one.
        if ((uint)playerIndex >= (uint)player.Length)
        {
            playerIndex = 0;
        }

        targetPlayer = player[playerIndex];
        playerIndex++;
        if (playerIndex >= player.Length)
        {
            playerIndex = 0;
        }
    }

    /// <summary>The knock-back: a quarter of a second, then the bee homes again.</summary>
    public IEnumerator IEReverse() => _knockBack.Restart();

    private void EndKnockBack()
    {
        isReverse = false;
        isStartCototine = false;
    }

    protected override void FixedUpdate()
    {
        GameController? controller = GameController.instances;
        if (controller != null && controller.isGameOver)
        {
            if (isGameOver)
            {
                return;
            }

            isGameOver = true;
            if (rb2D != null)
            {
                rb2D.Velocity = Vector2.Zero;
                rb2D.AngularVelocity = 0f;
                rb2D.IsKinematic = true;
            }
        }

        if (isGameOver)
        {
            return;
        }

        if (isStartGame)
        {
            if (direction.X >= 0f)
            {
                Transform.LocalScale = Vector2.One;
            }
            else if (direction.X < 0f)
            {
                Transform.LocalScale = new Vector2(-1f, 1f);
            }
        }

        if (isReverse)
        {
            return;
        }

        if (isAttack)
        {
            Home();
        }
        else if (rb2D != null)
        {
            Vector2 drift = new Vector2(rdDirection.X, rdDirection.Y) * (Runtime.Time.DeltaTime * speed * DriftFactor);
            rb2D.MovePosition(rb2D.Position + drift);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (rb2D != null)
        {
            rb2D.Velocity = new Vector2(direction.X, direction.Y) * KnockBackFactor;
        }

        isReverse = true;
        if (!isStartCototine)
        {
            isStartCototine = true;
            StartRoutine(IEReverse());
        }
    }

    private void Home()
    {
        if (targetPlayer == null || rb2D == null)
        {
            return;
        }

        Vector2 at = Transform.Position;
        Vector2 target = targetPlayer.Transform.Position;
        RaycastHit2D hit = Scene.Physics.Linecast(at, target, raycastLayer);
        if (hit.Collider != null)
        {
            string tag = hit.Collider.GameObject.Tag;
            Runtime.Log.Info(tag);
            if (tag == "ground")
            {
                if (seePlayer != null)
                {
                    direction = Heading(seePlayer.Transform.Position - at);
                    isMoveToCheckPoint = true;
                }
                else
                {
                    // Without a waypoint there is no way round: keep homing straight in.
                    direction = Heading(target - at);
                }
            }
        }
        else if (!isMoveToCheckPoint)
        {
            direction = Heading(target - at);
        }

        if (seePlayer != null && Vector2.Distance(at, seePlayer.Transform.Position) < WaypointReach)
        {
            isMoveToCheckPoint = false;
        }

        Vector2 step = new Vector2(direction.X, direction.Y) * (Runtime.Time.DeltaTime * speed);
        rb2D.MovePosition(rb2D.Position + step);
    }

    private static T[] Reuse<T>(T[] ahead, List<T> items) where T : class => Lists(ahead, items) ? ahead : items.ToArray();

    private static bool Lists<T>(T[] array, List<T> items) where T : class
    {
        if (array.Length != items.Count)
        {
            return false;
        }

        for (int i = 0; i < array.Length; i++)
        {
            if (!ReferenceEquals(array[i], items[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 Heading(Vector2 difference)
    {
        float length = difference.Length();
        return length > 0f ? new Vector3(difference / length, 0f) : Vector3.Zero;
    }

    // The running game's turn among the characters, kept across attempts.
    private sealed class Turn
    {
        public int Index;

        public static Turn Current => Engine.Runtime.Current.Services.GetOrAdd(static _ => new Turn());
    }
}
