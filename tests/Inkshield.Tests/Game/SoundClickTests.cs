using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class SoundClickTests
{
    [Theory]
    // frames between the two taps' releases (a tap is a press frame and a release frame), clicks heard
    [InlineData(2, 1)] // 0.033 s apart: the repeat is dropped
    [InlineData(4, 2)] // 0.067 s apart: both play
    public void A_tap_plays_the_click_sound_and_a_second_tap_within_a_twentieth_of_a_second_is_dropped(int apart, int heard)
    {
        using var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) });
        game.Launch(1, ["T"]);
        game.RunUntil(2); // the level's cover has faded away

        game.Click("ButtonHint");
        game.Frames(apart - 2);
        game.Click("ButtonHint");
        game.Frames(3);

        Assert.Equal(heard, game.TimesOf("sound", SoundController.ButtonSound).Count);
        Assert.Empty(game.ErrorLines());
    }
}
