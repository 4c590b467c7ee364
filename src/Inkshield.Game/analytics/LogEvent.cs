using Inkshield.Engine.Core;
using Inkshield.Engine.Threading;
using Inkshield.Platform;

namespace Inkshield.Game;

/// <summary>
/// The game's analytics front, in the "Loading" scene on an object kept for the whole run. At launch
/// it starts the social network's SDK and the cloud SDK's dependency check, applies the cloud
/// analytics settings, and hands over to the remote configuration, whose start-up leaves "Loading".
/// Its event operations report each gameplay event to the three services under fixed names.
/// </summary>
/// <remarks>
/// Every level event reports v = level + 1 (callers pass the 0-based index, players count from 1):
/// to the cloud service widened to a double, to the other two as a float in a map. Each service
/// gets a map of its own.
/// </remarks>
[Loadable]
public sealed class LogEvent : Component
{
    public const string DependencyFailureText = "Could not resolve all cloud SDK dependencies: ";
    public const string SocialInitFailureText = "Failed to initialize the social network SDK";
    public const string SignUpMethod = "Device";

    private const string LevelCategory = "Level";
    private const string ShopCategory = "Shop";

    /// <summary>After this much idle time the cloud service counts a new visit.</summary>
    public static readonly TimeSpan SessionTimeout = new(0, 30, 0);

    /// <summary>The answer of the cloud SDK's dependency check; <see cref="CloudDependencyStatus.Other"/> until it answers.</summary>
    public CloudDependencyStatus dependencyStatus = CloudDependencyStatus.Other;

    /// <summary>The cloud analytics settings have been applied.</summary>
    public bool cloudInitialized;

    /// <summary>The first analytics front created; a later one does not take its place.</summary>
    public static LogEvent? instance
    {
        get => Engine.Runtime.Current.Services.Find<LogEvent>();
        set => Engine.Runtime.Current.Services.Set(value);
    }

    /// <summary>The social SDK's initialisation has completed.</summary>
    public void InitCallback()
    {
        SocialSdk social = Runtime.Analytics.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            Runtime.Log.Info(SocialInitFailureText);
        }
    }

    /// <summary>
    /// The social SDK covers the game (false) or uncovers it (true): the game's clock stops meanwhile.
    /// It holds the pause as one holder among others, so uncovering the game does not lift the
    /// player's own pause or an ad's.
    /// </summary>
    public void OnHideGame(bool isGameShown)
    {
        if (isGameShown)
        {
            Runtime.Time.Pauses.Release(this);
        }
        else
        {
            Runtime.Time.Pauses.Hold(this);
        }
    }

    public void Level_Play(float level) => ReportLevel(nameof(Level_Play), LevelCategory, level);

    public void Level_Fail(float level) => ReportLevel(nameof(Level_Fail), LevelCategory, level);

    public void Level_Complete(float level) => ReportLevel(nameof(Level_Complete), LevelCategory, level);

    /// <summary>A hint was given for the level: watched for, or given when no ad was to be had.</summary>
    public void Hint_Used(float level) => ReportLevel(nameof(Hint_Used), LevelCategory, level);

    public void Clicked_PlayAgain(float level) => ReportLevel(nameof(Clicked_PlayAgain), LevelCategory, level);

    public void Tool_Select(float level) => ReportLevel(nameof(Tool_Select), ShopCategory, level);

    /// <summary>The home screen's play button: one social event, "Tap_To_Play", and nothing to the other two.</summary>
    public void Clicked_Start_Home(float level)
    {
        float v = level + 1f;
        Runtime.Analytics.Social.LogAppEvent("Tap_To_Play", null, new Dictionary<string, object?> { [LevelCategory] = v });
    }

    public void ShowRate() => ReportPlain(nameof(ShowRate), "ShowRate");

    public void Rate() => ReportPlain(nameof(Rate), "Rate");

    public void First_Play() => ReportPlain(nameof(First_Play), "First_Play");

    // The engine service has always had this one without its underscore.
    public void Shop_Click() => ReportPlain(nameof(Shop_Click), "ShopClick");

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        SocialSdk social = Runtime.Analytics.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Init(InitCallback, OnHideGame, authResponse: null);
        }

        // A check that answers while the other services start (the usual case) is acted on in this
        // same frame, after their Starts: the launch then opens its first scene without drawing
        // "Loading" even once. A slow one is acted on in the frame after it answers.
        Runtime.Analytics.Cloud.CheckAndFixDependenciesAsync().ContinueWithOnMainThreadLate(Runtime.MainThread, OnDependenciesChecked);
    }

    private void OnDependenciesChecked(Task<CloudDependencyStatus> check)
    {
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : CloudDependencyStatus.Other;
        if (dependencyStatus == CloudDependencyStatus.Available)
        {
            InitializeCloud();
            return;
        }

        // Without the cloud services the game still has to leave "Loading": the remote start-up
        // then reads the saved and default values and chooses the first scene as always.
        Runtime.Log.Error(DependencyFailureText + dependencyStatus);
        StartRemoteConfig();
    }

    private void InitializeCloud()
    {
        CloudAnalytics cloud = Runtime.Analytics.Cloud;
        cloud.SetAnalyticsCollectionEnabled(true);
        cloud.SetUserProperty(CloudAnalytics.SignUpMethodProperty, SignUpMethod);
        cloud.SetUserId(DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId));
        cloud.SetSessionTimeoutDuration(SessionTimeout);
        cloudInitialized = true;
        StartRemoteConfig();
    }

    private void StartRemoteConfig()
    {
        RemoteConfigControler? remote = Scene.FindObjectOfType<RemoteConfigControler>();
        if (remote is null)
        {
            Runtime.Log.Error($"The \"{Scene.Name}\" scene has no RemoteConfigControler, so nothing chooses the first scene; add one beside the LogEvent.");
            return;
        }

        remote.InitRemoteConfig();
    }

    private void ReportLevel(string operation, string category, float level)
    {
        float v = level + 1f;
        AnalyticsServices analytics = Runtime.Analytics;
        analytics.Social.LogAppEvent(operation, null, new Dictionary<string, object?> { [category] = v });
        analytics.Cloud.LogEvent(category, operation, (double)v);
        analytics.Engine.Log(category, new Dictionary<string, object?> { [operation] = v });
    }

    private void ReportPlain(string name, string engineName)
    {
        AnalyticsServices analytics = Runtime.Analytics;
        analytics.Social.LogAppEvent(name, null, null);
        analytics.Cloud.LogEvent(name, "", "");
        analytics.Engine.Log(engineName);
    }
}
