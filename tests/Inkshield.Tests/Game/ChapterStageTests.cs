/*
 * Checks that a level takes its sky and music from the chapter it falls in, and that a chapter's
 * first level opens under a title card. Play launches the five-chapter fixture at a level counted
 * from 1. Card, Sky and CardText go through the scene's ChapterStage on each call, because a
 * restart replaces that object.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

/// <summary>A level dressed in its chapter of the launch scene's chapter list: sky, music and title card.</summary>
public sealed class ChapterStageTests
{
    private static readonly int LevelCount = ChapterFixture.Levels.Length;

    private static GameFixture Play(int level)
    {
        var game = new GameFixture(ChapterFixture.Files(ChapterFixture.FiveOfSix));
        game.Launch(level, ChapterFixture.Levels);
        return game;
    }

    /// <summary>
    /// The card is reached through the stage's field, so it can still be read once it has been
    /// switched off.
    /// </summary>
    private static GameObject Card(GameFixture game) => game.Runtime.Scene.FindObjectOfType<ChapterStage>()!.card!;

    private static string? Sky(GameFixture game) => game.Runtime.Scene.FindObjectOfType<ChapterStage>()!.backdrop!.sprite;

    private static string CardText(GameFixture game, string child) => Card(game).FindChild(child)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Level 7 opens the second chapter and level 8 follows in it, so both share sky and music but
    /// only 7 has a card. A null heading stands for no card.
    /// </summary>
    [Theory]
    [InlineData(1, "Chapter 1", "First Lines", "Sprites/backdrop#day", "meadow")]
    [InlineData(7, "Chapter 2", "Stings and Webs", "Sprites/backdrop#cave", "burrow")]
    [InlineData(8, null, null, "Sprites/backdrop#cave", "burrow")]
    [InlineData(30, null, null, "Sprites/backdrop#night", "nightshift")]
    public void A_level_plays_under_its_chapters_sky_and_music_and_the_first_one_opens_under_its_title(
        int level, string? heading, string? title, string sky, string music)
    {
        using GameFixture game = Play(level);
        game.Frames(1);

        Assert.Equal(sky, Sky(game));
        Assert.Equal(music, game.NamesOf("music")[^1]);
        Assert.Equal(heading is not null, Card(game).ActiveSelf);
        if (heading is not null)
        {
            Assert.Equal((heading, title), (CardText(game, "TxtHeading"), CardText(game, "TxtTitle")));
        }
    }

    /// <summary>
    /// Level 13 opens the third chapter, so its card is up. The stroke crosses it at 0.8 seconds
    /// and must still become a line.
    /// </summary>
    [Fact]
    public void The_title_takes_no_stroke_and_fades_away_on_its_own()
    {
        using GameFixture game = Play(13);
        game.RunUntil(0.8);
        Assert.True(Card(game).ActiveSelf);

        // Right across the card, while it stands.
        game.Draw(new Vector2(-1.5f, 2.4f), new Vector2(-0.5f, 2.4f), new Vector2(0.5f, 2.4f), new Vector2(1.5f, 2.4f));
        Assert.Single(game.Runtime.Scene.FindObjectsOfType<Line>());

        game.RunUntil(3.0);
        Assert.False(Card(game).ActiveSelf);
    }

    [Fact]
    public void Moving_on_within_a_chapter_keeps_its_music_going_and_the_menu_brings_back_its_own()
    {
        using GameFixture game = Play(7);
        ChapterStage first = game.Runtime.Scene.FindObjectOfType<ChapterStage>()!;
        game.Controller.RestartLevel();
        game.Frames(120);
        Assert.NotSame(first, game.Runtime.Scene.FindObjectOfType<ChapterStage>());
        // The music must have been started exactly once across the restart; starting the same tune
        // again would add a second entry and fail here.
        Assert.Single(game.NamesOf("music"), "burrow");

        game.Controller.GoTomenu();
        game.Frames(120);
        Assert.Equal(GameController.MenuScene, game.Runtime.Scene.Name);
        Assert.Equal("storyblock", game.NamesOf("music")[^1]);
    }
}
