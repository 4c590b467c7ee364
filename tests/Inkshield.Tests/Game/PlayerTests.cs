/*
 * Runs one-level games through GameFixture and checks what becomes of a Player that is touched,
 * released, or told to win, fail or die, along with its shadow, poses and explosion. A test writes
 * a level as JSON, launches it, moves the game clock, then reads the outcome from the live objects
 * and from the recorded events. RunUntil takes a point on the game clock, not a duration, so later
 * steps are written as a noted time plus an offset. Fate sums up the character's own state and
 * Verdict the game's decision, which can come later, so many tests sample the two at different
 * moments. Tests share constants and case tables but no running game: each builds its own fixture
 * and disposes of it.
 */
using System.Numerics;
using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class PlayerTests
{
    /// <summary>
    /// Matched against the names of "spawn" events, so counting those events counts the explosions.
    /// </summary>
    private const string ExplodePlayer = "Effects/ExplodePlayer";

    // The pup hangs at the origin: its body circle is centred 0.39 below it, its head 0.36 above.
    private const string Pup = """{"template": "Prefabs/Pup", "id": "hero", "position": [0, 0]}""";

    /// <summary>
    /// Launches a level holding the pup followed by the objects in stage, which are comma-separated
    /// JSON objects with no leading comma. The pup stays held until a test calls ActivePlayer. The
    /// caller owns the returned fixture and must dispose of it.
    /// </summary>
    private static GameFixture Play(string stage, GameMode mode = GameMode.Destroy)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, Pup + "," + stage) });
        game.Launch(1, ["T"]);
        return game;
    }

    /// <summary>
    /// Throws instead of returning null, so a level without a character stops the test here. Tests
    /// take this reference before the deadly moment and keep it, because Fate still has to read the
    /// object once it is inactive.
    /// </summary>
    private static Player Hero(GameFixture game) => game.Runtime.Scene.FindObjectOfType<Player>() ?? throw new InvalidOperationException("No live character.");

    /// <summary>
    /// Joins all recorded verdicts instead of taking the first, so a level decided twice reads
    /// "fail,fail" and does not pass as "fail".
    /// </summary>
    private static string Verdict(GameFixture game)
    {
        List<string> verdicts = game.NamesOf(GameController.VerdictEventKind);
        return verdicts.Count == 0 ? "undecided" : string.Join(",", verdicts);
    }

    /// <summary>
    /// The first matching state wins, so the order of the checks matters. An inactive character is
    /// "dead" whatever its flags say, a win pose outranks a failure in progress, and "done" is
    /// reported when none of those holds.
    /// </summary>
    private static string Fate(GameFixture game, Player hero)
    {
        if (!hero.GameObject.ActiveSelf)
        {
            return "dead";
        }

        if (hero.animator!.GetBool(Player.WinParameter))
        {
            return "won";
        }

        if (hero.isGameOver)
        {
            return "failing";
        }

        return hero.isDone ? "done" : "alive";
    }

    /// <summary>
    /// Running out of time differs from dying: the explosion is spawned and the lose pose set, yet
    /// the character stays active. The words and the restart then follow in that order.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Water)]
    [InlineData(GameMode.Bouble)]
    [InlineData(GameMode.Couple)]
    public void A_timed_rule_that_runs_out_plays_the_loss_on_the_character_and_says_Try_again_before_the_restart(GameMode mode)
    {
        var game = new GameFixture(new Dictionary<string, string>
        {
            ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, """{"template": "Prefabs/Pup", "id": "hero", "position": [1.5, -2]}"""),
        });
        using (game)
        {
            game.Launch(1, ["T"]);
            game.RunUntil(1);
            double strokeEnd = game.Draw(new(-1.5f, 2f), new(-1f, 2f), new(-0.5f, 2f));
            Player hero = Hero(game);
            GameObject words = game.Controller.txtTryAgain!;
            // The limit counts from the end of the stroke, 3 seconds for Water and 7 for the other
            // two rules. The extra 0.1 lands just past the verdict but before the words appear,
            // which the checks below depend on.
            game.RunUntil(strokeEnd + (mode == GameMode.Water ? 3 : 7) + 0.1);

            double verdict = Assert.Single(game.TimesOf(GameController.VerdictEventKind, "fail"));
            TraceEvent boom = Assert.Single(game.Events, e => e.Kind == "spawn" && e.Name == ExplodePlayer);
            // The boom's time is rounded to four places to compare with the verdict time from
            // TimesOf; equality shows that both happened at the same moment.
            Assert.Equal(verdict, Math.Round(boom.Time, 4));
            var at = (float[])boom.Fields["position"]!;
            Assert.Equal(hero.Transform.Position.X, at[0], 3);
            Assert.Equal(hero.Transform.Position.Y, at[1], 3);
            // The pup starts at x = 1.5 so that an explosion left at the origin would be noticed.
            Assert.NotEqual(0f, at[0]);
            Assert.True(hero.GameObject.ActiveSelf);
            Assert.True(hero.animator!.GetBool(Player.LoseParameter));
            Assert.False(hero.animator.GetBool(Player.WinParameter));
            Assert.False(words.ActiveSelf);

            // Counted before the wait, so the two checks below bracket the restart: none by 0.5
            // seconds after the verdict, exactly one by 1.6.
            int starts = game.GameStarts.Count;
            game.RunUntil(verdict + 0.5);
            Assert.True(words.ActiveSelf);
            Assert.Equal(starts, game.GameStarts.Count);
            game.RunUntil(verdict + 1.6);
            Assert.Equal(starts + 1, game.GameStarts.Count);
        }
    }

    /// <summary>
    /// The tilted case shows that the shadow follows the pup's position and not its turned body. At
    /// 50 degrees the body circle's 0.39 offset swings about 0.30 sideways, yet the shadow must
    /// stay at x = 1 with no rotation of its own.
    /// </summary>
    [Theory]
    [InlineData(-5.9f, 0f, true)]
    [InlineData(-5.9f, 50f, true)]
    [InlineData(0f, 0f, false)]
    public void The_shadow_lies_flat_on_the_ground_under_the_pup_and_is_gone_in_mid_air(float y, float tumble, bool shadowed)
    {
        // The fixture's floor is 0.5 thick at y = -7: its top at -6.75, the standing pup's feet.
        var game = new GameFixture(new Dictionary<string, string>
        {
            ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, $$$"""{"template": "Prefabs/Pup", "position": [1, {{{y}}}], "rotation": {{{tumble}}}}"""),
        });
        using (game)
        {
            game.Launch(1, ["T"]);
            game.Frames(2);
            GameObject shadow = game.Runtime.Scene.FindObjectOfType<GroundShadow>()!.shadow!;
            Assert.Equal(shadowed, shadow.ActiveSelf);
            if (shadowed)
            {
                Assert.Equal(-6.75f, shadow.Transform.Position.Y, 2);
                Assert.Equal(1f, shadow.Transform.Position.X, 2);
                Assert.Equal(0f, shadow.Transform.Rotation, 3);
            }
        }
    }

    public static TheoryData<string, string, string> BodyContacts => new()
    {
        // floor tag, the character's fate, verdict: the released pup lands on a static floor of that tag
        { "trap", "dead", "fail" },
        { "bee", "failing", "fail" },
        { "Player", "done", "undecided" },
        { "linedestroy", "alive", "undecided" },
        { "Obtances", "alive", "undecided" },
        { "water", "alive", "undecided" },
    };

    /// <summary>
    /// The pup has to be released first, since it would otherwise hang above the floor, whose top
    /// is at -2 + 0.2 = -1.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(BodyContacts))]
    public void A_solid_contact_with_the_body_acts_by_the_others_tag(string tag, string fate, string verdict)
    {
        using GameFixture game = Play($$"""{"name": "Floor2", "tag": "{{tag}}", "position": [0, -2], "components": [{"type": "BoxCollider2D", "size": [4, 0.4]}]}""");
        Player hero = Hero(game);
        hero.ActivePlayer();
        // Late enough for the landing, while the verdict is read at 2 seconds because a "bee"
        // failure is decided a full second after the contact. Reading both here would show that
        // case as still undecided.
        game.RunUntil(0.8);

        Assert.Equal(fate, Fate(game, hero));
        Assert.Contains("] " + tag, game.LogText, StringComparison.Ordinal);
        game.RunUntil(2);
        Assert.Equal(verdict, Verdict(game));
        // A "bee" landing also ends in "fail" but without an explosion, so the count follows the
        // fate and not the verdict.
        Assert.Equal(fate == "dead" ? 1 : 0, game.TimesOf("spawn", ExplodePlayer).Count);
    }

    // A character built by hand with a solid head, to show the head's own rules apart from the pup's shape.
    private const string SolidHeaded = """
        {"id": "hero2", "name": "Solid", "tag": "Player", "position": [2.5, 0], "components": [
          {"type": "Rigidbody2D", "bodyType": "Kinematic"}, {"type": "CircleCollider2D", "radius": 0.4, "offset": [0, -0.4]},
          {"type": "Animator"}, {"type": "Player", "rigidbody2D": "#hero2", "animator": "#hero2"}],
         "children": [{"name": "SolidHead", "position": [0, 0.4], "components": [{"type": "CircleCollider2D", "radius": 0.4}, {"type": "PlayerHead", "player": "#hero2"}]}]}
        """;

    public static TheoryData<string, bool, string, string> HeadContacts => new()
    {
        // tag of a box dropped on the head, the head is solid (else the pup's trigger head); fate, verdict
        { "trap", true, "dead", "fail" },
        { "linedestroy", true, "dead", "fail" },
        { "bee", true, "alive", "undecided" },
        { "Obtances", true, "alive", "undecided" },
        { "Untagged", true, "alive", "undecided" },
        { "linedestroy", false, "dead", "fail" },
        { "Obtances", false, "dead", "fail" },
        { "bee", false, "failing", "fail" },
        { "Untagged", false, "alive", "undecided" },
    };

    /// <summary>
    /// Both characters stand in the level in every case and the box drops over one of them. The
    /// same tag can act differently by head: "Obtances" kills through the trigger head but leaves
    /// the solid-headed character alive.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeadContacts))]
    public void What_lands_on_the_head_acts_by_its_tag(string tag, bool solidHead, string fate, string verdict)
    {
        // The solid-headed character stands at x = 2.5 and the pup at 0. Over the solid head,
        // whose top is at 0.4 + 0.4 = 0.8, the box's underside starts at 1.4 - 0.2 = 1.2 and so
        // falls 0.4 before touching.
        float x = solidHead ? 2.5f : 0f;
        using GameFixture game = Play(SolidHeaded + "," + $$"""{"name": "Drop", "tag": "{{tag}}", "position": [{{x}}, 1.4], "components": [{"type": "Rigidbody2D"}, {"type": "BoxCollider2D", "size": [0.4, 0.4]}]}""");
        // Looked up by name because the level holds two players, and Hero could return the wrong
        // one.
        Player hero = game.Runtime.Scene.FindObjectsOfType<Player>().Find(p => p.Name == (solidHead ? "Solid" : "Pup"))!;
        game.RunUntil(1);

        Assert.Equal(fate, Fate(game, hero));
        game.RunUntil(2);
        Assert.Equal(verdict, Verdict(game));
    }

    public static TheoryData<string, string, string> Triggers => new()
    {
        // tag of a trigger reaching into the held pup, the fate, verdict
        { "linedestroy", "dead", "fail" },
        { "Obtances", "dead", "fail" },
        { "trap", "dead", "fail" },
        { "water", "won", "win" },
        { "bouble", "done", "undecided" },
        { "bee", "alive", "undecided" },
    };

    /// <summary>
    /// The zone has no gravity, so it stays 0.09 from the centre of the held pup's body circle and
    /// overlaps it from the start. Compare BodyContacts: a solid "bee" fails the pup but a trigger
    /// does not, while "Obtances" and "linedestroy" kill as triggers and not as floors.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_trigger_reaching_into_the_pup_acts_by_its_tag(string tag, string fate, string verdict)
    {
        using GameFixture game = Play($$"""{"name": "Zone", "tag": "{{tag}}", "position": [0, -0.3], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2, "isTrigger": true}]}""");
        Player hero = Hero(game);
        game.RunUntil(0.5);

        Assert.Equal(fate, Fate(game, hero));
        Assert.Equal(verdict, Verdict(game));
    }

    /// <summary>
    /// Both zones overlap the body from the start, so the second contact reaches a pup that is
    /// already dying. Explosion, verdict and sound are counted separately, as each could be doubled
    /// without the others.
    /// </summary>
    [Fact]
    public void Two_deadly_contacts_in_one_step_explode_the_pup_once_and_fail_once()
    {
        using GameFixture game = Play("""
            {"name": "Spike", "tag": "trap", "position": [0, -0.3], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2, "isTrigger": true}]},
            {"name": "Shard", "tag": "Obtances", "position": [0, -0.35], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2, "isTrigger": true}]}
            """);
        Player hero = Hero(game);
        game.RunUntil(0.5);
        // A further direct call, after the contacts have done their work, must add nothing either.
        hero.SetDie();

        Assert.Single(game.TimesOf("spawn", ExplodePlayer));
        Assert.Equal("fail", Verdict(game));
        Assert.Single(game.TimesOf("sound", SoundController.FailSound));
    }

    /// <summary>
    /// The win is recorded first and SetDie follows with no time in between. Since Verdict joins
    /// all decisions, "win" alone proves that death added no "fail".
    /// </summary>
    [Fact]
    public void Dying_after_the_win_explodes_but_changes_no_verdict()
    {
        using GameFixture game = Play("");
        Player hero = Hero(game);
        game.Controller.Win();
        hero.SetDie();

        Assert.False(hero.GameObject.ActiveSelf);
        Assert.Single(game.TimesOf("spawn", ExplodePlayer));
        Assert.Equal("win", Verdict(game));
    }

    /// <summary>
    /// SetFail is a timed sequence: hit pose at once, lose pose by half a second, verdict at one
    /// second. Times are measured from struck, so the check does not depend on when the hit came.
    /// </summary>
    [Fact]
    public void The_failure_shows_the_hit_pose_then_the_lose_pose_and_fails_after_a_second_ignoring_a_later_trap()
    {
        using GameFixture game = Play("");
        Player hero = Hero(game);
        game.RunUntil(0.5);
        double struck = game.Now;
        hero.SetFail();
        Animator animator = hero.animator!;
        Assert.True(animator.GetBool(Player.HitParameter));
        Assert.False(animator.GetBool(Player.LoseParameter));

        // A failure under way shuts out death: the pup must stay active and unexploded, or the
        // level would be decided early.
        hero.SetDie();
        Assert.True(hero.GameObject.ActiveSelf);
        Assert.Empty(game.TimesOf("spawn", ExplodePlayer));

        game.RunUntil(struck + 0.5);
        Assert.False(animator.GetBool(Player.HitParameter));
        Assert.True(animator.GetBool(Player.LoseParameter));
        Assert.Equal("undecided", Verdict(game));

        game.RunUntil(struck + 1.1);
        // The expected time is rounded to four places to match the recorded ones. Comparing the
        // whole list also rules out a second "fail".
        Assert.Equal([Math.Round(struck + 1, 4)], game.TimesOf(GameController.VerdictEventKind, "fail"));
    }

    /// <summary>
    /// The pup is made to fall and spin first, so that zero velocity, spin and rotation afterwards
    /// are the work of SetWin and not the starting state.
    /// </summary>
    [Fact]
    public void The_win_pose_stands_the_falling_pup_upright_and_freezes_it()
    {
        using GameFixture game = Play("""
            {"id": "sparkle", "name": "Sparkle", "active": false},
            {"id": "smile", "name": "Smile", "active": false}
            """);
        Player hero = Hero(game);
        GameObject level = game.Controller.levelController!.GameObject;
        // Both objects start inactive in the level and are attached by hand, so finding them
        // active later shows that SetWin switched them on.
        hero.vfxWin = level.FindChild("Sparkle");
        hero.emoj = level.FindChild("Smile");
        hero.ActivePlayer();
        hero.rigidbody2D!.AngularVelocity = 90f;
        game.RunUntil(0.5);
        Assert.True(hero.rigidbody2D.Velocity.Y < -1f);

        hero.SetWin();
        Assert.True(hero.rigidbody2D.IsKinematic);
        Assert.Equal(Vector2.Zero, hero.rigidbody2D.Velocity);
        Assert.Equal(0f, hero.rigidbody2D.AngularVelocity);
        Assert.Equal(0f, hero.Transform.Rotation);
        Assert.Equal("Sprites/pup#win", hero.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(hero.vfxWin!.ActiveSelf);
        Assert.True(hero.emoj!.ActiveSelf);

        // One more second of play with an unchanged position shows that gravity no longer moves
        // the pup; zero velocity at a single instant would not prove that.
        Vector2 at = hero.Transform.Position;
        game.RunUntil(1.5);
        Assert.Equal(at, hero.Transform.Position);
    }

    public static TheoryData<string, string[]> Poses => new()
    {
        // what befalls the pup, then the pose and picture shown 0.1 s, 0.6 s and 1.2 s later
        { "nothing", ["idle Sprites/pup#idle", "idle Sprites/pup#idle", "idle Sprites/pup#idle"] },
        { "win", ["win Sprites/pup#win", "win Sprites/pup#win", "win Sprites/pup#win"] },
        { "bee", ["hit Sprites/pup#hit", "lose Sprites/pup#lose", "lose Sprites/pup#lose"] },
        { "win, then bee", ["hit Sprites/pup#hit", "lose Sprites/pup#lose", "lose Sprites/pup#lose"] },
    };

    /// <summary>
    /// The fate string is a small script: its start and its end are tested separately, so "win,
    /// then bee" runs SetWin and then SetFail and must show the failure poses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void The_pup_shows_its_pose_with_a_bounce_as_it_starts(string fate, string[] shown)
    {
        using GameFixture game = Play("");
        Player hero = Hero(game);
        SpriteRenderer renderer = hero.GetComponent<SpriteRenderer>()!;
        game.RunUntil(0.5);
        if (fate.StartsWith("win", StringComparison.Ordinal))
        {
            hero.SetWin();
        }

        if (fate.EndsWith("bee", StringComparison.Ordinal))
        {
            hero.SetFail();
        }

        // Three frames in, the bounce is still under way, so the scale must differ from one for
        // every fate but "nothing".
        game.Frames(3);
        Vector2 squash = hero.Transform.LocalScale;
        Assert.Equal(fate == "nothing", squash == Vector2.One);

        // Points on the game clock, 0.1, 0.6 and 1.2 seconds after the fate struck at 0.5. The
        // first falls within the hit pose and the other two after the change to the lose pose.
        double[] times = [0.6, 1.1, 1.7];
        for (int i = 0; i < times.Length; i++)
        {
            game.RunUntil(times[i]);
            Assert.Equal(shown[i], $"{hero.animator!.CurrentState} {renderer.sprite}");
        }

        // The bounce settles to the pup's own size, or to a slump when it lost.
        Vector2 settled = fate.EndsWith("bee", StringComparison.Ordinal) ? new Vector2(1.03f, 0.95f) : Vector2.One;
        Assert.Equal(settled.X, hero.Transform.LocalScale.X, 3);
        Assert.Equal(settled.Y, hero.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// One pup is deactivated before the level wins, so the two differ in nothing else that matters
    /// here. Either may come first in the list, as both are made from the same template.
    /// </summary>
    [Fact]
    public void The_level_win_notification_reaches_live_characters_only()
    {
        using GameFixture game = Play("""{"template": "Prefabs/Pup", "name": "Friend", "position": [2, 0]}""");
        game.Frames(1);
        var pups = game.Runtime.Scene.FindObjectsOfType<Player>();
        Assert.Equal(2, pups.Count);
        pups[1].GameObject.SetActive(false);

        game.Controller.levelController!.Win();

        Assert.True(pups[0].animator!.GetBool(Player.WinParameter));
        Assert.False(pups[1].animator!.GetBool(Player.WinParameter));
        Assert.Same(game.Controller.levelController, pups[0].Level);
        // Two characters were in the level, yet the win must be recorded once.
        Assert.Equal("win", Verdict(game));
    }

    /// <summary>
    /// The effect is created straight from its template, so no death or verdict is involved.
    /// </summary>
    [Theory]
    [InlineData("Effects/ExplodePlayer")]
    [InlineData("Effects/ExplodeBlue")]
    public void An_explosion_bursts_once_and_its_object_is_gone_when_the_last_particle_dies(string effect)
    {
        using GameFixture game = Play("");
        GameObject burst = game.Runtime.Options.Resources!.LoadTemplate(effect).Instantiate(game.Runtime.Scene, new Vector2(1, 2), 0f);
        ParticleSystem particles = burst.GetComponent<ParticleSystem>()!;
        game.Frames(2);
        Assert.False(particles.looping);
        // Without live particles here, the destruction checked below could pass for an effect that
        // never burst. Looping must be off too, or the last particle would never come.
        Assert.True(particles.ParticleCount > 0);

        // Three seconds is an upper bound on the burst's life, not its exact length.
        game.RunUntil(game.Now + 3);
        Assert.True(burst.IsDestroyed);
    }
}
