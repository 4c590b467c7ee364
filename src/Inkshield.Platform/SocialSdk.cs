using Inkshield.Engine.Threading;

namespace Inkshield.Platform;

/// <summary>
/// The social network's app-event log on the desktop: it initialises, records app activations and
/// takes app events, each one a line of <c>analytics/social.jsonl</c>. Meant for the main thread.
/// </summary>
public sealed class SocialSdk
{
    /// <summary>The event that <see cref="ActivateApp"/> records.</summary>
    public const string ActivateAppEvent = "activate_app";

    private readonly AnalyticsSink _sink;
    private readonly MainThreadQueue _mainThread;

    internal SocialSdk(AnalyticsSink sink, MainThreadQueue mainThread)
    {
        _sink = sink;
        _mainThread = mainThread;
    }

    /// <summary>True once an <see cref="Init"/> has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Starts the SDK. It completes on the main thread once the frame's components have started and
    /// updated (<see cref="MainThreadQueue.PostLate"/>), then calls <paramref name="onInitComplete"/>:
    /// a launch that moves on within its first frame has the SDK ready before it does.
    /// </summary>
    /// <param name="onInitComplete">Called once the SDK is initialised; may be null.</param>
    /// <param name="onHideGame">
    /// Called with false while the SDK's own interface covers the game and with true when it is gone.
    /// The desktop SDK draws nothing over the game (no sign-in, no share sheet), so it never calls it.
    /// </param>
    /// <param name="authResponse">A sign-in answer to restore; the desktop SDK has no sign-in and takes none.</param>
    public void Init(Action? onInitComplete, Action<bool>? onHideGame, string? authResponse)
    {
        _mainThread.PostLate(() =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Records that the app was opened or brought back.</summary>
    public void ActivateApp()
    {
        _sink.Log(ActivateAppEvent);
    }

    /// <summary>Reports an app event.</summary>
    /// <param name="valueToSum">A number the network adds up over events of this name; null for none (not zero).</param>
    /// <param name="parameters">The event's parameters; null for an event without a parameter map.</param>
    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        IReadOnlyDictionary<string, object?>? context = valueToSum is float sum
            ? new Dictionary<string, object?> { ["value_to_sum"] = sum }
            : null;
        _sink.Log(eventName, parameters, context);
    }
}
