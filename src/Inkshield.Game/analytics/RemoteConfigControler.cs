using System.Globalization;
using Inkshield.Engine.Core;
using Inkshield.Engine.Threading;
using Inkshield.Platform;

namespace Inkshield.Game;

/// <summary>
/// Reads the remote ad interval at launch and leaves the "Loading" scene: a fetch of the remote
/// values races 3 seconds, the interval is taken from the active value when the fetch finished
/// first, and then the first scene is chosen from the saved level, the music starts, the scene is
/// asked for and the advertising SDK starts.
/// </summary>
/// <remarks>
/// A fetched value becomes active only once its activation, started by the fetch's completion and
/// not waited for, is done: the value read at launch is usually the one activated by an earlier
/// launch, or the in-app default.
/// </remarks>
[Loadable]
public sealed class RemoteConfigControler : Component
{
    public const string IntervalKey = "time_between_ad";
    public const string IntervalDefault = "60";
    public const string TimeOutText = "TimeOut";

    /// <summary>How long the launch waits for the fetch before it goes on without it.</summary>
    public static readonly TimeSpan FetchRace = TimeSpan.FromMilliseconds(3000);

    // Shown in the error line of a value that does not parse; remote values have no length limit.
    private const int ShownValueLength = 40;

    /// <summary>Set once the in-app defaults are handed over, before the fetch starts.</summary>
    public bool isCloudInitialized;

    /// <summary>Starts the launch routine; its task is not waited for, but what it throws is reported.</summary>
    public void InitRemoteConfig()
    {
        InitializeCloudAsync().ContinueWithOnMainThread(Runtime.MainThread, ReportFault);
    }

    /// <returns>A task that completes once the fetch and <see cref="FetchComplete"/> have both run.</returns>
    /// <remarks>
    /// A fetch that is over at once (no address set) is completed in the same frame, so the launch
    /// that races it opens its first scene without showing "Loading" one frame more.
    /// </remarks>
    public Task FetchDataAsync()
    {
        return Runtime.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThreadOrNow(Runtime.MainThread, FetchComplete);
    }

    // Runs inside a frame, so each await resumes on the main thread (the engine's context).
    private async Task InitializeCloudAsync()
    {
        RemoteConfig remote = Runtime.RemoteConfig;
        var defaults = new Dictionary<string, object> { [IntervalKey] = IntervalDefault };
        _ = remote.SetDefaultsAsync(defaults).ContinueWithOnMainThread(Runtime.MainThread, static _ => { });
        isCloudInitialized = true;

        Task fetchTask = FetchDataAsync();
        Task delay = Task.Delay(FetchRace, Runtime.Platform.Clock);
        Task first = await Task.WhenAny(fetchTask, delay);
        if (first == fetchTask)
        {
            ReadInterval(remote);
        }
        else
        {
            Runtime.Log.Info(TimeOutText);
        }

        OpenFirstScene();
    }

    // A fault nobody observes would leave the game in "Loading" without a word.
    private void ReportFault(Task routine)
    {
        if (routine.Exception?.InnerException is Exception fault)
        {
            Runtime.ReportException(fault, "the remote configuration start-up");
        }
    }

    private void FetchComplete(Task<bool> fetchTask)
    {
        if (Runtime.RemoteConfig.LastFetchStatus == RemoteFetchStatus.Success)
        {
            _ = Runtime.RemoteConfig.ActivateAsync();
        }
    }

    /// <summary>
    /// The active value of the interval, in the device's number format. One that does not read as a
    /// number of seconds (text, NaN, a negative number) leaves the interval as it was, with one error
    /// line, and the launch goes on.
    /// </summary>
    private void ReadInterval(RemoteConfig remote)
    {
        remote.TryGetString(IntervalKey, out string text);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float seconds) && float.IsFinite(seconds) && seconds >= 0f)
        {
            Config.time_between_ad = seconds;
            return;
        }

        Runtime.Log.Error($"Remote configuration: \"{IntervalKey}\" is {Shown(text)}, not a number of seconds; the ad interval stays {Config.time_between_ad.ToString(CultureInfo.InvariantCulture)} s.");
    }

    /// <summary>
    /// "Game" at the saved level while it is below the last level, else the level grid; the music
    /// starts before the scene is asked for, the advertising SDK after.
    /// </summary>
    private void OpenFirstScene()
    {
        LoadingController? loading = LoadingController.instances;
        int count = loading != null ? loading.levels.Length : 0;
        int saved = Config.saveLevel;
        string scene = GameController.MenuScene;
        if (saved < count - 1)
        {
            Config.levelIndex = saved;
            scene = GameController.GameScene;
        }

        SoundController? sound = SoundController.instances;
        if (sound != null)
        {
            sound.PlayBackGroundAudio(SoundController.Music);
        }

        Runtime.LoadScene(scene);
        AdsController? ads = AdsController.instances;
        if (ads != null)
        {
            ads!.RequestAds();
        }
    }

    private static string Shown(string value)
    {
        string cut = value.Length > ShownValueLength ? value[..ShownValueLength] + "…" : value;
        var text = new System.Text.StringBuilder(cut.Length + 2).Append('"');
        foreach (char c in cut)
        {
            if (char.IsControl(c))
            {
                text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.Append('"').ToString();
    }
}
