/*
 * Checks the Obtances component: how each kind behaves once ActiveObtanes releases it, how a hive
 * spaces its bees, which modes release obstacles by a stroke, and what a contact does according to
 * both tags. Thing builds the obstacle's JSON, Play launches it as the only level, and Obstacle
 * fetches the live component. Tests then release it directly or by drawing, run the clock, and
 * read velocities, flags and recorded events. Most expectations sit in theory tables whose last
 * column names an outcome that the test body translates into assertions.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class ObstacleTests
{
    private const string ExplodePlayer = "Effects/ExplodePlayer";
    /// <summary>
    /// The bee has no Rigidbody2D, so it stays where it is spawned, and its collider is what lets
    /// FindAll find it.
    /// </summary>
    private const string TestBee = """{"objects": [{"name": "Bee", "tag": "bee", "components": [{"type": "CircleCollider2D", "radius": 0.2, "isTrigger": true}]}]}""";

    /// <summary>
    /// The bee prefab is supplied for every stage, though only the hive tests name it as their
    /// bulletTemplate.
    /// </summary>
    private static GameFixture Play(string stage, GameMode mode = GameMode.Destroy)
    {
        var game = new GameFixture(new Dictionary<string, string>
        {
            ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, stage),
            ["Prefabs/TestBee.json"] = TestBee,
        });
        game.Launch(1, ["T"]);
        return game;
    }

    /// <summary>
    /// Throws rather than returning null, so a stage without an obstacle stops at the lookup. Tests
    /// that expect the obstacle to be put out take this reference first and keep using it
    /// afterwards.
    /// </summary>
    private static Obtances Obstacle(GameFixture game) => game.Runtime.Scene.FindObjectOfType<Obtances>() ?? throw new InvalidOperationException("No live obstacle.");

    /// <summary>
    /// Joins the events, so a second verdict alters the text and fails the comparison.
    /// </summary>
    private static string Verdict(GameFixture game)
    {
        List<string> verdicts = game.NamesOf(GameController.VerdictEventKind);
        return verdicts.Count == 0 ? "undecided" : string.Join(",", verdicts);
    }

    /// <summary>
    /// The Fx child is there even when effect is false; only the reference to it is left out, so
    /// Children[0] is valid in every case. The extra text is appended inside the Obtances component
    /// and must therefore begin with a comma.
    /// </summary>
    private static string Thing(ObtanceType kind, bool body, bool effect, string tag = "Untagged", float gravity = 1f, string extra = "") =>
        $$"""
        {"name": "Thing", "tag": "{{tag}}", "position": [0, 2], "children": [{"id": "fx", "name": "Fx"}],
         "components": [
           {{(body ? $$"""{"type": "Rigidbody2D", "gravityScale": {{gravity}}},""" : "")}}
           {"type": "CircleCollider2D", "radius": 0.3},
           {"type": "Obtances", "obtanceType": "{{kind}}", "direction": [2, 1]{{(effect ? ", \"effect\": \"#fx\"" : "")}}{{extra}}}
         ]}
        """;

    /// <summary>
    /// An effect that is wired up starts hidden and is shown by the release, except for Rock, which
    /// leaves it hidden. In the Rock row without an effect, the child shows simply because nothing
    /// refers to it. The flag is not set for Rock or Bee, nor for a Meteorite without a body.
    /// </summary>
    public static TheoryData<ObtanceType, bool, bool, bool, bool, bool, string> Releases => new()
    {
        // kind, has a body, has an effect; then: kinematic after, flag after, effect shown after, velocity half a second on
        { ObtanceType.Rock, true, true, false, false, false, "falls" },
        { ObtanceType.Rock, true, false, false, false, true, "falls" },
        { ObtanceType.Rock, false, true, false, false, false, "none" },
        { ObtanceType.Boubble, true, true, false, true, true, "falls" },
        { ObtanceType.Meteorite, true, true, false, true, true, "thrown" },
        { ObtanceType.Meteorite, false, true, false, false, true, "none" },
        { ObtanceType.FlyObtances, true, true, false, true, true, "flies" },
        { ObtanceType.ShotObtances, true, true, false, true, true, "shot" },
        { ObtanceType.ShotObtances, false, true, false, true, true, "none" },
        { ObtanceType.Cloud, true, true, true, true, true, "direction" },
        { ObtanceType.Cloud, false, true, false, true, true, "none" },
        { ObtanceType.Bee, true, true, true, false, true, "still" },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Each_kind_is_released_by_its_own_rule(ObtanceType kind, bool body, bool effect, bool kinematic, bool flag, bool effectShown, string course)
    {
        using GameFixture game = Play(Thing(kind, body, effect));
        Obtances thing = Obstacle(game);
        Assert.Equal(body, thing.rigidbody2D != null);
        // A body is held kinematic until the release, so an unreleased obstacle hangs in place
        // despite its gravity scale.
        Assert.True(thing.rigidbody2D == null || thing.rigidbody2D.IsKinematic);
        Vector2 start = thing.Transform.Position;

        // The flag, the effect and the body type are checked straight after the call, before a
        // frame runs, so the release must set them at once.
        thing.ActiveObtanes();
        Assert.Equal(flag, thing.isActiveObtances);
        Assert.Equal(effectShown, thing.Transform.Children[0].GameObject.ActiveSelf);
        if (body)
        {
            Assert.Equal(kinematic, thing.rigidbody2D!.IsKinematic);
        }

        game.RunUntil(0.5);
        Vector2 velocity = thing.rigidbody2D?.Velocity ?? Vector2.Zero;
        // The falling courses differ in their starting velocity and then lose speed to gravity for
        // half a second: "falls" starts at rest, "thrown" at (-5, -5) and "shot" at the direction
        // (2, 1). A shot's Y of 1 less 3 to 5 gives the range -4 to -2.
        switch (course)
        {
            case "falls":
                Assert.Equal(0f, velocity.X, 3);
                Assert.InRange(velocity.Y, -6f, -3f);
                break;
            case "thrown":
                Assert.Equal(-5f, velocity.X, 3);
                Assert.InRange(velocity.Y, -10f, -8f);
                break;
            case "shot":
                Assert.Equal(2f, velocity.X, 3);
                Assert.InRange(velocity.Y, -4f, -2f);
                break;
            // A cloud remains kinematic, so gravity does not act on it: half a second at (2, 1)
            // moves it by (1, 0.5).
            case "direction":
                Assert.Equal(new Vector2(2, 1), velocity);
                Assert.Equal(start + new Vector2(1f, 0.5f), thing.Transform.Position, new Vector2Comparer(0.01f));
                break;
            case "flies":
                // Gravity acts within each physics step; the frame puts the course back, so the
                // flight stays straight but sags by less than a step's fall.
                Assert.Equal(new Vector2(2, 1), velocity);
                Assert.Equal(start + new Vector2(1f, 0.5f), thing.Transform.Position, new Vector2Comparer(0.15f));
                break;
            // Covers "none" and "still": without a body, or as a hive, the obstacle must not have
            // moved at all.
            default:
                Assert.Equal(start, thing.Transform.Position);
                break;
        }

        int errors = game.ErrorLines().Count;
        // Only a ShotObtances without a body logs an error, and exactly one; the other kinds
        // without a body log nothing.
        Assert.Equal(kind == ObtanceType.ShotObtances && !body ? 1 : 0, errors);
    }

    [Fact]
    public void A_meteorite_released_twice_is_thrown_again_at_its_first_speed()
    {
        using GameFixture game = Play(Thing(ObtanceType.Meteorite, body: true, effect: false));
        Obtances rock = Obstacle(game);
        rock.ActiveObtanes();
        game.RunUntil(0.5);
        // Gravity has changed the speed by now, which makes sure that the second release really
        // has something to reset.
        Assert.NotEqual(new Vector2(-5, -5), rock.rigidbody2D!.Velocity);

        rock.ActiveObtanes();
        // Read without running a frame, so this is the velocity the release itself sets, replacing
        // the old one instead of adding to it.
        Assert.Equal(new Vector2(-5, -5), rock.rigidbody2D.Velocity);
    }

    /// <summary>
    /// The first bee leaves at the release itself and the last at (total - 1) × 0.5 s, so three
    /// bees leave at 0, 0.5 and 1. Zero or a negative total sends none.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0.0, 0.5, 1.0 })]
    [InlineData(1, new[] { 0.0 })]
    [InlineData(0, new double[0])]
    [InlineData(-2, new double[0])]
    public void A_hive_lets_out_its_bees_half_a_second_apart_from_its_release(int total, double[] after)
    {
        using GameFixture game = Play(Thing(ObtanceType.Bee, body: false, effect: false, extra: $$""", "bulletTemplate": "Prefabs/TestBee", "totalBee": {{total}}"""));
        // The hive is released half a second into the level, so bees timed from the level's start
        // instead of the release would show up as late.
        game.RunUntil(0.5);
        double released = game.Now;
        Obstacle(game).ActiveObtanes();
        game.RunUntil(released + 3);

        Assert.Equal(after, game.TimesOf("spawn", "Prefabs/TestBee").ConvertAll(t => Math.Round(t - released, 4)));
        foreach (GameObject bee in FindAll(game, "Bee"))
        {
            Assert.Equal(new Vector2(0, 2), bee.Transform.Position);
        }
    }

    [Fact]
    public void A_hive_put_out_of_the_level_stops_sending_bees()
    {
        using GameFixture game = Play(Thing(ObtanceType.Bee, body: false, effect: false, extra: """, "bulletTemplate": "Prefabs/TestBee", "totalBee": 5"""));
        Obtances hive = Obstacle(game);
        hive.ActiveObtanes();
        // By 0.6 the bees due at 0 and 0.5 after the release are out. Deactivating the hive now
        // must cancel the one due at 1.0, so the count stays at two out of five.
        game.RunUntil(0.6);
        hive.GameObject.SetActive(false);
        game.RunUntil(3);

        Assert.Equal(2, game.TimesOf("spawn", "Prefabs/TestBee").Count);
    }

    [Theory]
    [InlineData(GameMode.Rescue, true)]
    [InlineData(GameMode.Bouble, true)]
    [InlineData(GameMode.Destroy, false)]
    [InlineData(GameMode.ActivePlayer, false)]
    public void Only_the_rescue_and_bubble_strokes_release_the_obstacles(GameMode mode, bool released)
    {
        using GameFixture game = Play(Thing(ObtanceType.Boubble, body: true, effect: false), mode);
        game.RunUntil(1);
        // The stroke is drawn well below the obstacle at (0, 2), so the release comes from the
        // stroke's end and not from the line touching it.
        game.Draw(new Vector2(-3, -3), new Vector2(-2, -3), new Vector2(-1, -3));
        game.RunUntil(2);

        Obtances bubble = Obstacle(game);
        Assert.Equal(released, bubble.isActiveObtances);
        Assert.Equal(!released, bubble.rigidbody2D!.IsKinematic);
    }

    /// <summary>
    /// "win" puts the obstacle out along with winning, whereas "win-stays" leaves it active. After
    /// a win, solid contacts no longer burst it, but a "Player" obstacle still explodes in a
    /// "water" trigger, and the verdict remains "win".
    /// </summary>
    public static TheoryData<string, string, bool, bool, string> Contacts => new()
    {
        // own tag, other's tag, the other is a trigger, the level was won first; outcome
        { "win", "Player", false, false, "win" },
        { "win", "linedestroy", false, false, "none" },
        { "win", "dontDestroy", false, false, "none" },
        { "win", "ground", false, false, "explode" },
        { "win", "ground", false, true, "none" },
        { "win", "Player", true, false, "none" },
        { "Player", "win", false, false, "none" },
        { "Player", "linedestroy", false, false, "none" },
        { "Player", "dontDestroy", false, false, "explode" },
        { "Player", "dontDestroy", false, true, "none" },
        { "Player", "win", true, false, "win-stays" },
        { "Player", "linedestroy", true, false, "none" },
        { "Player", "water", true, false, "explode" },
        { "Player", "water", true, true, "explode" },
        { "Untagged", "ground", false, false, "none" },
        { "Untagged", "water", true, false, "none" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_obstacles_tag_and_the_others_decide_a_contact(string own, string other, bool trigger, bool wonFirst, string outcome)
    {
        // A falling bubble onto a block (solid) or into a zone (trigger); a pup watches from afar.
        string block = $$"""
            {"name": "Block", "tag": "{{other}}", "position": [0, {{(trigger ? 1.5 : 1)}}],
             "components": [{"type": "BoxCollider2D", "size": [2, 0.4], "isTrigger": {{(trigger ? "true" : "false")}}}]},
            {"template": "Prefabs/Pup", "position": [3, 5]}
            """;
        using GameFixture game = Play(Thing(ObtanceType.Boubble, body: true, effect: false, tag: own) + "," + block);
        Obtances thing = Obstacle(game);
        Player pup = game.Runtime.Scene.FindObjectOfType<Player>()!;
        if (wonFirst)
        {
            game.Controller.Win();
        }

        thing.ActiveObtanes();
        game.RunUntil(1.2);

        // A win made beforehand overrides the row's outcome: even an explosion must not add a
        // "fail".
        string expectedVerdict = wonFirst ? "win" : outcome switch
        {
            "win" or "win-stays" => "win",
            "explode" => "fail",
            _ => "undecided",
        };
        Assert.Equal(expectedVerdict, Verdict(game));
        Assert.Equal(outcome == "explode" ? 1 : 0, game.TimesOf("spawn", ExplodePlayer).Count);
        Assert.Equal(outcome is "explode" or "win", !thing.GameObject.ActiveSelf);
        // The pup's win flag shows whether the contact itself won the level. After a win called by
        // hand it would say nothing about the contact, so it is skipped.
        if (!wonFirst)
        {
            Assert.Equal(outcome is "win" or "win-stays", pup.animator!.GetBool(Player.WinParameter));
        }
    }

    /// <summary>
    /// Searches by collider, so an object without one is not found and an object with several would
    /// be listed once for each.
    /// </summary>
    private static List<GameObject> FindAll(GameFixture game, string name)
    {
        var found = new List<GameObject>();
        foreach (Collider2D c in game.Runtime.Scene.FindObjectsOfType<Collider2D>())
        {
            if (c.GameObject.Name == name)
            {
                found.Add(c.GameObject);
            }
        }

        return found;
    }

    /// <summary>
    /// Lets Assert.Equal accept positions within a distance, since stepped motion does not land
    /// exactly on the computed point. The constant hash keeps the rule that equal values have equal
    /// hashes, which hashing the coordinates would break for near neighbours.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
