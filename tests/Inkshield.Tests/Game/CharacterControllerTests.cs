/*
 * Plays a one-level game in which a ball drops onto a figure with a CharacterController, and
 * checks how the figure looks and which of its components remain for different ball tags. Stage
 * builds the level's JSON, the fixture saves it as Levels/LevelT.json and launches it, and the
 * assertions read the live scene after the fall. A separate test calls RePlay directly and counts
 * starts of the game scene.
 */
using Inkshield.Engine.Animation;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// Matches the #808080 that Stage passes as dieCharacter: 0x80 is 128, divided by 255.
    /// </summary>
    private static readonly Color s_dead = new(128 / 255f, 128 / 255f, 128 / 255f);

    // A held figure of two parts with both faces, and a ball of the given tag dropping onto it.
    private static string Stage(string tag) => $$"""
        {"id": "figure", "name": "Figure", "position": [0, -2], "components": [
           {"type": "Rigidbody2D", "bodyType": "Kinematic"},
           {"type": "BoxCollider2D", "size": [1, 2]},
           {"type": "Animator"},
           {"type": "SkinnedMeshRenderer"},
           {"type": "CharacterController", "characterAnimator": "#figure", "skinnedMesh": "#figure", "dieCharacter": "#808080",
            "normalFace": "#alive", "dieFace": "#dead"}],
         "children": [
           {"name": "Body", "components": [{"type": "SpriteRenderer", "sprite": "Sprites/pup", "color": "#ff8040"}]},
           {"name": "Head", "position": [0, 0.8], "children": [
             {"id": "alive", "name": "AliveFace", "components": [{"type": "SpriteRenderer", "sprite": "Sprites/pup"}]},
             {"id": "dead", "name": "DeadFace", "active": false, "components": [{"type": "SpriteRenderer", "sprite": "Sprites/pup#win"}]}]}]},
        {"name": "Ball", "tag": "{{tag}}", "position": [0, 0], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.3}]}
        """;

    [Theory]
    [InlineData("Line", true)]
    [InlineData("linedestroy", false)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void Only_a_body_tagged_Line_gives_the_figure_its_dead_look(string tag, bool dies)
    {
        using var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, Stage(tag)) });
        game.Launch(1, ["T"]);
        CharacterController figure = game.Runtime.Scene.FindObjectOfType<CharacterController>()!;
        var parts = new List<SpriteRenderer>();
        // Collected before the ball lands, with inactive objects included because DeadFace starts
        // hidden: Body, AliveFace and DeadFace make the three parts, Body first.
        figure.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        // The ball's lowest point starts at -0.3 and the figure's box ends at -1, so 1.5 s has to
        // cover a fall of 0.7 units.
        game.RunUntil(1.5);

        // Death removes the rigid body altogether, while the collider and animator stay on the
        // figure and are switched off.
        Assert.Equal(dies, figure.GetComponent<Rigidbody2D>() is null);
        Assert.Equal(!dies, figure.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(!dies, figure.GetComponent<Animator>()!.Enabled);
        Assert.Equal(!dies, figure.normalFace!.ActiveSelf);
        Assert.Equal(dies, figure.dieFace!.ActiveSelf);
        Assert.Equal(dies ? s_dead : Color.White, figure.skinnedMesh!.material);
        Assert.Equal(3, parts.Count);
        Color body = new(1f, 128 / 255f, 64 / 255f);
        // The dead colour multiplies the part's own: #ff8040 goes from about (1, 0.502, 0.251) to
        // (0.502, 0.252, 0.126).
        Assert.Equal(dies ? body * s_dead : body, parts[0].color);

        // The figure's death is its own: the level goes on undecided.
        Assert.Empty(game.NamesOf(GameController.VerdictEventKind));
        Assert.Empty(game.ErrorLines());
    }

    [Fact]
    public void Replay_loads_the_game_scene_again()
    {
        using var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, Stage("Untagged")) });
        game.Launch(1, ["T"]);
        game.Runtime.Scene.FindObjectOfType<CharacterController>()!.RePlay();
        game.Frames(2);

        // One start comes from Launch, the other from RePlay.
        Assert.Equal(2, game.GameStarts.Count);
    }
}
