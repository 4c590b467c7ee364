namespace Inkshield.Bench;

/// <summary>
/// How busy the bench scene is over a timed run: how many bodies are awake (sleeping bodies cost the
/// physics almost nothing) and how many contacts the world holds. Taken on a separate, untimed run of
/// the same frames, so counting costs the timed runs nothing.
/// </summary>
internal sealed record SceneActivity(double MeanAwakeShare, double? AllAsleepAtSeconds, double MeanContacts, int PeakContacts)
{
    public static SceneActivity Measure(SceneLayout layout, int gameSeconds)
    {
        using var scene = new BenchScene(layout);
        int frames = (int)Math.Round(gameSeconds / (double)BenchScene.FrameSeconds);
        long awakeSum = 0;
        long contactSum = 0;
        int peakContacts = 0;
        int lastAwakeFrame = -1;
        for (int i = 0; i < frames; i++)
        {
            scene.Frame();
            int awake = scene.CountAwake();
            int contacts = scene.Runtime.Scene.Physics.World.ContactCount;
            awakeSum += awake;
            contactSum += contacts;
            peakContacts = Math.Max(peakContacts, contacts);
            if (awake > 0)
            {
                lastAwakeFrame = i;
            }
        }

        double? allAsleep = lastAwakeFrame < frames - 1 ? (lastAwakeFrame + 1) * (double)BenchScene.FrameSeconds : null;
        return new SceneActivity(
            awakeSum / (double)frames / scene.Bodies.Count,
            allAsleep,
            contactSum / (double)frames,
            peakContacts);
    }
}
