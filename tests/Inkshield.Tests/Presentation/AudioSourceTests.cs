/*
 * Checks what an AudioSource does when played, observed in two ways. Two tests read the runtime's
 * trace and log in a TestWorld: which events are recorded as sound or music, and what is reported
 * for a missing file. The last builds its own Runtime around an IAudioOutput that writes down each
 * call, and compares the list with the expected sequence. That sequence depends on the order of
 * the steps, since a source talks to its output only on certain changes.
 */
using Inkshield.Engine;
using Inkshield.Engine.Audio;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Services;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Only tick.wav exists in the temporary data folder. Four one-shots are played: one that is
    /// found, one missing name twice, and one path that leads out of the Sounds folder. The
    /// repeated name must give a single error line, while the trace must hold an event for each of
    /// the four calls.
    /// </summary>
    [Fact]
    public void A_clip_missing_from_the_data_folder_is_reported_once_and_still_traced()
    {
        using var data = new Inkshield.Tests.Services.TemporaryDirectory();
        Directory.CreateDirectory(Path.Combine(data.Path, "Sounds"));
        // A single byte is enough, as the test needs the file to be found and not to be played.
        File.WriteAllBytes(Path.Combine(data.Path, "Sounds", "tick.wav"), [0]);
        using var world = new TestWorld(dataRoot: data.Path);
        world.Runtime.Trace.Enabled = true;
        AudioSource source = world.Create("Speaker").AddComponent<AudioSource>();

        source.PlayOneShot("Sounds/tick", 1f);
        source.PlayOneShot("Sounds/tock", 1f);
        source.PlayOneShot("Sounds/tock", 1f);
        source.PlayOneShot("Sounds/../../outside", 1f);
        world.Frames(1);

        string[] errors = world.LogText.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            [
                "[error] Sound 'Sounds/tock' not found: expected Sounds/tock.wav (or .ogg, .mp3) in the data folder; it plays nothing.",
                "[error] Sound 'Sounds/../../outside' not found: expected Sounds/../../outside.wav (or .ogg, .mp3) in the data folder; it plays nothing.",
            ],
            errors);
        Assert.Equal(4, world.Runtime.Trace.Events.Count(e => e.Kind == "sound"));
    }

    /// <summary>
    /// Play on a looping source is traced as music, otherwise as sound; a one-shot is a sound even
    /// on a looping source. The name is the clip's last path segment, so "Sounds/tick" appears as
    /// "tick". An empty expectation means that nothing may be traced.
    /// </summary>
    [Theory]
    [InlineData("play", false, false, "sound:tick")]
    [InlineData("play", true, false, "music:tick")]
    [InlineData("one-shot", false, false, "sound:pop")]
    [InlineData("one-shot", true, false, "sound:pop")] // a stinger over the music is still a sound
    [InlineData("play", false, true, "")]
    [InlineData("play", true, true, "")]
    [InlineData("one-shot", false, true, "")]
    public void Playback_is_traced_as_sound_or_music_by_file_name_and_muted_sources_are_silent(
        string call, bool loop, bool mute, string expected)
    {
        using var world = new TestWorld();
        world.Runtime.Trace.Enabled = true;
        AudioSource source = world.Create("Speaker").AddComponent<AudioSource>();
        source.clip = "Sounds/tick";
        source.loop = loop;
        source.mute = mute;

        if (call == "play")
        {
            source.Play();
            // Holds for the muted rows as well: mute keeps the event out of the trace but does not
            // stop the source from counting as playing. A one-shot, by contrast, does not set
            // IsPlaying.
            Assert.True(source.IsPlaying);
        }
        else
        {
            source.PlayOneShot("Sounds/pop", 0.5f);
            Assert.False(source.IsPlaying);
        }

        world.Frames(2);
        var heard = new List<string>();
        foreach (TraceEvent e in world.Runtime.Trace.Events)
        {
            // The trace can hold events of other kinds, which must not count as heard.
            if (e.Kind is "sound" or "music")
            {
                heard.Add($"{e.Kind}:{e.Name}");
            }
        }

        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
    }

    /// <summary>
    /// Turns each call into a line of text so that order and arguments can be compared in one
    /// assertion. Update reads the volume at the moment of the call, which shows that the source
    /// had stored the new value before telling its output.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public void Play(AudioSource s, string clip) => Calls.Add($"play {clip}");

        public void PlayOneShot(AudioSource s, string clip, float volumeScale) => Calls.Add($"one-shot {clip} x{volumeScale}");

        public void Stop(AudioSource s) => Calls.Add("stop");

        public void Pause(AudioSource s) => Calls.Add("pause");

        public void Resume(AudioSource s) => Calls.Add("resume");

        public void Update(AudioSource s) => Calls.Add($"update volume {s.volume}");
    }

    [Fact]
    public void A_source_drives_its_output_through_play_changes_pause_and_deactivation()
    {
        var output = new RecordingOutput();
        // Declared before the runtime, so it is disposed after it and can still take messages
        // while the runtime shuts down.
        using var log = new Logger(null, null);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Audio = output,
            Log = log,
            Layers = LayerTable.Default,
            Pointer = new ScriptedPointer(),
            RethrowExceptions = true,
        });
        GameObject speaker = runtime.Scene.CreateObject("Music");
        AudioSource music = speaker.AddComponent<AudioSource>();
        music.clip = "Sounds/theme";
        music.loop = true;
        music.playOnAwake = true;
        Assert.Empty(output.Calls); // nothing plays, so the loop change has no voice to reach

        // The first frame is what makes playOnAwake start the clip; until then the output has
        // heard nothing.
        runtime.Frame(TestWorld.FrameTime);
        music.volume = 0.5f;
        music.Pause();
        Assert.False(music.IsPlaying);
        music.UnPause();
        music.PlayOneShot("Sounds/pop", 0.5f);
        // Deactivation reaches the output as "stop", not "pause". Activation then starts the clip
        // with a new "play" because playOnAwake is set, and this time IsPlaying is true without
        // waiting for a frame.
        speaker.SetActive(false);
        Assert.False(music.IsPlaying);
        speaker.SetActive(true);
        Assert.True(music.IsPlaying);

        Assert.Equal(
            ["play Sounds/theme", "update volume 0.5", "pause", "resume", "one-shot Sounds/pop x0.5", "stop", "play Sounds/theme"],
            output.Calls);
    }
}
