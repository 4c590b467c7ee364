using Inkshield.Backends.Raylib;
using Inkshield.Engine.Audio;
using Inkshield.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>
/// The sound device side: a machine without one (a CI box, a virtual display) runs silent after one
/// info line; with one, a clip that is not in the data folder is reported once and plays nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioOutputTests
{
    private readonly WindowFixture _window;

    public AudioOutputTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Sound_problems_cost_one_line_each_and_never_an_exception()
    {
        (bool ready, string text) = _window.Run(host =>
        {
            var log = new StringWriter();
            using var logger = new Logger(null, log);
            var audio = new RaylibAudioOutput(Path.GetTempPath(), logger);
            audio.Open();
            bool ready = RL.IsAudioDeviceReady();
            AudioSource source = host.Runtime.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
            for (int i = 0; i < 3; i++)
            {
                audio.Play(source, "Sounds/not-there");
                audio.PlayOneShot(source, "Sounds/not-there", 1f);
                source.loop = true;
                audio.Play(source, "Sounds/not-there");
                audio.Pause(source);
                audio.Resume(source);
                audio.Stop(source);
                audio.Pump();
            }

            audio.Dispose();
            logger.Flush();
            return (ready, log.ToString());
        });

        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.Contains(ready ? "Sound 'Sounds/not-there' not found" : "No audio device: the game runs silent.", line, StringComparison.Ordinal);
    }
}
