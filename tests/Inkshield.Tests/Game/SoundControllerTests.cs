/*
 * Checks how SoundController limits repeated sounds and haptic ticks, and how the mute and
 * vibration switches live on in the store. Launch starts a one-level game and runs a single frame;
 * the tests then call the controller through its static instance and count the timed "sound" and
 * "haptic" entries in the game's trace. Frames are a sixtieth of a second, so gaps given in frames
 * turn into times: 2 frames are 0.033 s and 4 are 0.067 s.
 */
using Inkshield.Engine.Haptics;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class SoundControllerTests
{
    /// <summary>
    /// Passing the same userDataDir to two launches makes the second one start from the store the
    /// first one left. The beforeLaunch action can change that store before the controller reads
    /// it.
    /// </summary>
    private static GameFixture Launch(Action<GameFixture>? beforeLaunch = null, string? userDataDir = null)
    {
        var game = new GameFixture(
            new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) },
            userDataDir);
        beforeLaunch?.Invoke(game);
        game.Launch(1, ["T"]);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// The third row asks for two different names with no gap and hears both, so the limit is kept
    /// per name. The last row spreads its requests over far more than a twentieth of a second and
    /// still hears one: a dropped request also restarts the wait.
    /// </summary>
    public static TheoryData<string[], int, int> Requests => new()
    {
        // sounds asked for, frames between requests, sounds heard
        { ["Eff_Button", "Eff_Button"], 2, 1 },
        { ["Eff_Button", "Eff_Button"], 4, 2 },
        { ["tick", "fail"], 0, 2 },
        { ["tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick", "tick"], 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void The_same_sound_asked_for_again_within_a_twentieth_of_a_second_is_dropped(string[] sounds, int gapFrames, int heard)
    {
        using GameFixture game = Launch();
        // Sounds the launch has already played are taken off the count.
        int before = game.TimesOf("sound").Count;
        foreach (string sound in sounds)
        {
            SoundController.instances!.PlaySound(sound);
            game.Frames(gapFrames);
        }

        // With a gap of 0 no frame has run since the requests, so one is run before counting.
        game.Frames(1);
        Assert.Equal(heard, game.TimesOf("sound").Count - before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drawing_haptic_ticks_at_most_every_tenth_of_a_second_and_only_with_vibration_on(bool vibration)
    {
        using GameFixture game = Launch(g => g.Store.SetInt(SoundController.VibrationKey, vibration ? 1 : 0));
        SoundController sound = SoundController.instances!;

        // The timer has not run yet, so the first call starts it without a tick.
        for (int i = 0; i < 60; i++)
        {
            sound.HapTicLoop();
            game.Frames(1);
        }

        List<double> ticks = game.TimesOf("haptic", nameof(HapticKind.Selection));
        if (!vibration)
        {
            Assert.Empty(ticks);
            return;
        }

        // The 60 calls cover one second at a tick every 6 frames. The first call only starts the
        // timer, which leaves room for 9 ticks and not 10.
        Assert.Equal(9, ticks.Count);
        for (int i = 1; i < ticks.Count; i++)
        {
            // Rounded to four decimals because the times are sums of frame lengths and carry small
            // floating-point errors.
            Assert.Equal(0.1, Math.Round(ticks[i] - ticks[i - 1], 4));
        }

        // Once the timer reads a tenth or more, the next call ticks at once.
        game.Frames(10);
        int count = ticks.Count;
        sound.HapTicLoop();
        Assert.Equal(count + 1, game.TimesOf("haptic", nameof(HapticKind.Selection)).Count);
    }

    [Fact]
    public void Mute_and_vibration_switches_persist_across_launches()
    {
        string userDir = Directory.CreateTempSubdirectory("inkshield-sound-").FullName;
        try
        {
            // The first game is disposed before the second one starts on the same folder, so the
            // switches can only pass between them through what was saved.
            using (GameFixture first = Launch(userDataDir: userDir))
            {
                Assert.Equal(1, first.Store.GetInt(SoundController.VibrationKey));
                Assert.False(first.Store.HasKey(SoundController.MuteKey));
                Assert.False(SoundController.instances!.audioBGSource!.mute);
                SoundController.instances.MuteAll();
                first.Store.SetInt(SoundController.VibrationKey, 0);
            }

            // Writes 7 over the saved mute value before the launch. Presence alone mutes, and the
            // launch rewrites the value to 1.
            using (GameFixture second = Launch(g => g.Store.SetInt(SoundController.MuteKey, 7), userDir))
            {
                SoundController sound = SoundController.instances!;
                Assert.True(sound.audioBGSource!.mute);
                Assert.True(sound.audioSource!.mute);
                Assert.Equal(1, second.Store.GetInt(SoundController.MuteKey));
                Assert.Equal(0, second.Store.GetInt(SoundController.VibrationKey));

                // The sound is held back by the mute, the haptic by the vibration value of 0 saved
                // in the first launch.
                sound.PlaySound(SoundController.ButtonSound);
                sound.WinHaptic();
                second.Frames(1);
                Assert.Empty(second.TimesOf("sound", SoundController.ButtonSound));
                Assert.Empty(second.TimesOf("haptic"));

                sound.UnMute();
                Assert.False(second.Store.HasKey(SoundController.MuteKey));
                Assert.False(sound.audioSource.mute);
            }
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }
}
