/*
 * Drives the game's ad controller through simulated launches on a headless fixture and checks its
 * pacing, show gate, callbacks, rewards and app-open returns. Tests begin with Launch, or with
 * their own launch where saved progress matters, then act on the controller and advance game time
 * with Frames or RunUntil. Outcomes are read from the controller's fields, from the simulated ad
 * runtime and from the fixture's trace of log lines, so the exact text and order of those lines
 * are part of what is pinned. The controller is found through a static, so a fixture must have
 * launched before Ads is read.
 */
using System.Collections.Concurrent;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Platform.Ads;
using Inkshield.Tests.Platform;

namespace Inkshield.Tests.Game;

public sealed class AdsControllerTests
{
    private const string Hero = """{"name": "Hero", "components": [{"type": "CharacterProbe"}]}""";
    /// <summary>
    /// Sets the barrier's size as well as the expected event counts, so the two cannot drift apart.
    /// </summary>
    private const int Threads = 16;

    private static readonly DateTimeOffset s_launchTime = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A fill rate of 0 lets loads end without a loaded ad, and 1 fills them. Ads close themselves
    /// after the unattended delay, which the tests count as two seconds; the default reward time of
    /// 1.5 seconds is therefore reached before the close.
    /// </summary>
    private static AdNetworkOptions Network(float fillRate = 1f, float rewardSeconds = 1.5f, TimeProvider? clock = null) => new()
    {
        FillRate = fillRate,
        RewardSeconds = rewardSeconds,
        AutoCloseSeconds = AdNetworkOptions.UnattendedCloseSeconds,
        Clock = clock,

        // One of each state, in this order; the last is none the controller knows.
        Adapters = [new("Mediation", AdapterState.NotReady), new("HouseAds", AdapterState.Ready), new("Beta", (AdapterState)2)],
    };

    /// <summary>
    /// Launches at the first of three levels and plays until the ads that the launch requests have
    /// had their loads decided, then on to the next whole second of the level.
    /// </summary>
    private static GameFixture Launch(AdNetworkOptions ads, GameMode firstMode = GameMode.Destroy)
    {
        var game = new GameFixture(
            new Dictionary<string, string>
            {
                ["Levels/LevelA.json"] = GameFixture.LevelJson(firstMode, Hero, "Alpha"),
                ["Levels/LevelB.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Beta"),
                ["Levels/LevelC.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Gamma"),
            },
            ads: ads);
        game.Launch(1, ["A", "B", "C"]);
        // The bound of 600 frames keeps a launch that never requests its ads from hanging the run;
        // the assertion below then reports it.
        for (int frame = 0; frame < 600 && !LaunchAdsDecided(); frame++)
        {
            game.Frames(1);
        }

        Assert.True(LaunchAdsDecided(), "The launch's ads were not requested, or their loads never ended.");
        // The small addition makes a time that is already whole move on as well: 3.2 goes to 4,
        // and 3.0 also goes to 4 rather than staying put.
        game.RunUntil(Math.Ceiling(game.Now + 1e-6));
        return game;
    }

    /// <summary>
    /// Decided means any state but Loading, so a failed load counts too; otherwise a launch with a
    /// fill rate of 0 would never get through. An ad that has not been requested yet is null and
    /// fails the pattern. The app-open ad is looked up in the network's requests, because the
    /// controller's own handle does not show a load still under way.
    /// </summary>
    private static bool LaunchAdsDecided()
    {
        AdsController? ads = AdsController.instances;
        return ads != null && ads.interstitialAd is { State: not AdState.Loading } && ads.bannerView is { State: not AdState.Loading }
            && ads.Runtime.Ads.Latest(AdFormat.AppOpen) is { State: not AdState.Loading };
    }

    /// <summary>
    /// Throws instead of returning null, so a test that reads it before launching stops with a
    /// plain reason.
    /// </summary>
    private static AdsController Ads => AdsController.instances ?? throw new InvalidOperationException("No ad controller is registered.");

    /// <summary>The log lines from the <paramref name="from"/>-th on.</summary>
    private static List<string> LogLinesFrom(GameFixture game, int from) => game.NamesOf("log").Skip(from).ToList();

    /// <summary>
    /// Pins the start-up sequence by its log lines and then the state it leaves behind: a visible
    /// banner, a loaded interstitial and an available app-open ad.
    /// </summary>
    [Fact]
    public void The_launch_initialises_then_requests_the_banner_the_interstitial_and_the_app_open_ad_on_the_main_thread()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;

        // One decimal of tolerance, because the timer stops at the first physics step beyond the
        // interval and not exactly on it. The interval thus counts as passed right after a launch,
        // which other tests rely on when they show an interstitial without waiting.
        Assert.Equal(Config.time_between_ad, ads.timeShowAds, 1);
        Assert.Equal(RequestConfiguration.TagForChildDirectedTreatmentUnspecified, game.Runtime.Ads.RequestConfiguration.TagForChildDirectedTreatment);
        Assert.Equal([AdsController.SimulatorDevice], game.Runtime.Ads.RequestConfiguration.TestDeviceIds);
        Assert.True(game.Runtime.Ads.IosAppPauseOnBackground);
        List<string> lines = game.NamesOf("log");
        int adapter = lines.IndexOf("Adapter: Mediation not ready.");
        Assert.True(adapter >= 0);
        // Takes six consecutive lines from the first adapter's on, so an extra line in between or
        // a changed order fails the test.
        Assert.Equal(
            [
                "Adapter: Mediation not ready.", "Adapter: HouseAds is initialized.", "Ads Full" + Config.def_ads_full,
                "Requesting Banner ad.", "Requesting Interstitial ad.", "Requesting App Open ad.",
            ],
            lines.GetRange(adapter, 6));
        // The adapter with the unknown state must leave no line at all, neither ready nor not
        // ready.
        Assert.DoesNotContain(lines, l => l.Contains("Beta", StringComparison.Ordinal));
        Assert.Contains(game.Events, e => e.Kind == "log" && e.Name == "Ads Full" + Config.def_ads_full && Equals(e.Fields["level"], "info"));
        Assert.Empty(game.ErrorLines());

        // The controller lives on an object of the launch scene that the level's scene load kept.
        Assert.Equal("Game", game.Runtime.Scene.Name);
        Assert.Same(ads.bannerView, game.Runtime.Ads.VisibleBanner);
        Assert.True(ads.interstitialAd!.IsLoaded());
        Assert.True(ads.IsAdAvailable);
        Assert.Equal(Config.def_ads_banner, ads.bannerView!.UnitId);
        Assert.Equal(Config.def_ads_openapp, ads.appOpenAd!.UnitId);
    }

    [Fact]
    public void The_pacing_timer_grows_by_physics_steps_until_it_first_passes_the_interval_then_stays()
    {
        using GameFixture game = Launch(Network(fillRate: 0f));
        AdsController ads = Ads;
        // Starts 0.05 short of the interval, so three steps of 0.02 cross it: two leave it about
        // 0.01 short, and the third takes it about 0.01 over.
        ads.timeShowAds = Config.time_between_ad - 0.05f;
        float expected = ads.timeShowAds;
        // Repeats the same float additions instead of computing a product, so the rounding matches
        // and the result can be compared exactly.
        while (expected <= Config.time_between_ad)
        {
            expected += 0.02f;
        }

        // Half a second holds far more than the three steps needed, so an exact match shows that
        // the timer has stopped growing.
        game.RunUntil(game.Now + 0.5);
        Assert.Equal(expected, ads.timeShowAds);
        Assert.True(ads.timeShowAds > Config.time_between_ad);
    }

    /// <summary>
    /// With the interval passed but no ad loaded the timer still restarts, so the next attempt
    /// waits a full interval again. Too early a call hears "no ad" and leaves the timer alone. A
    /// busy gate calls nothing back, not even "no ad".
    /// </summary>
    public static TheoryData<bool, bool, bool, string[], bool> Gates => new()
    {
        // interval passed, ad loaded, busy: the callbacks heard, and whether the timer restarts
        { true, true, false, ["show"], true },
        { true, false, false, ["no ad"], true },
        { false, true, false, ["no ad"], false },
        { false, false, false, ["no ad"], false },
        { true, true, true, [], false },
        { false, false, true, [], false },
    };

    /// <summary>
    /// The callbacks only write down that they were called, so no ad really opens here; the gate
    /// decides, and the showing is left to its first callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void The_gate_calls_back_by_the_interval_the_loaded_ad_and_the_busy_guard(
        bool intervalPassed, bool loaded, bool busy, string[] heard, bool timerRestarts)
    {
        using GameFixture game = Launch(Network(fillRate: loaded ? 1f : 0f));
        AdsController ads = Ads;
        Assert.Equal(loaded, ads.interstitialAd!.IsLoaded());
        if (!intervalPassed)
        {
            ads.timeShowAds = 10f;
        }

        ads.isShowAds = busy;
        float timerBefore = ads.timeShowAds;
        InterstitialAd before = ads.interstitialAd;
        int logged = game.NamesOf("log").Count;
        var calls = new List<string>();
        Action onClose = () => calls.Add("closed");
        // No frame runs between this call and the checks, so the callbacks must come synchronously
        // and the timer can be compared exactly.
        ads.ShowInterstitialAd(() => calls.Add("show"), onClose, () => calls.Add("no ad"));

        Assert.Equal(heard, calls);
        Assert.Equal(timerRestarts ? 0f : timerBefore, ads.timeShowAds);
        // Passing the gate does not itself raise the busy flag; that flag is unchanged in all six
        // rows.
        Assert.Equal(busy, ads.isShowAds);
        // The close callback is kept for later in the one case where the show callback ran, and is
        // not called by the gate.
        Assert.Equal(heard is ["show"] ? onClose : null, ads.currentCloseAdsAction);

        // A gate that passes with no loaded ad asks for a new one at once.
        bool reloads = intervalPassed && !loaded && !busy;
        Assert.Equal(reloads, !ReferenceEquals(before, ads.interstitialAd));
        List<string> lines = LogLinesFrom(game, logged);
        Assert.Equal(reloads ? ["Interstitial ad is not ready yet.", "Requesting Interstitial ad."] : [], lines);
    }

    /// <summary>
    /// Follows one interstitial from the gate to its close two seconds later, with ShowAdsFull as
    /// the callback that really puts it on screen.
    /// </summary>
    [Fact]
    public void A_closed_interstitial_is_reloaded_before_the_close_callback_both_on_the_main_thread_and_the_return_shows_no_app_open_ad()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        InterstitialAd shown = ads.interstitialAd!;
        int main = Environment.CurrentManagedThreadId;
        (bool OnMain, InterstitialAd? Current, AdState State)? atClose = null;
        int logged = game.NamesOf("log").Count;
        // The close callback captures the controller's state at the moment it runs. A different
        // handle that is still Loading proves that the new request came first.
        ads.ShowInterstitialAd(ads.ShowAdsFull, () => atClose = (Environment.CurrentManagedThreadId == main, ads.interstitialAd, ads.interstitialAd!.State), () => Assert.Fail("no ad"));

        // Cleared as soon as the ad is shown, so that coming back from it is not taken for a
        // return that deserves an app-open ad.
        Assert.False(ads.isShowOpenAds);
        game.Frames(1);
        Assert.Same(shown, game.Runtime.Ads.OnScreen);
        // Just short of the two-second close, so nothing may have been called yet; the next 0.2
        // seconds step past it.
        game.RunUntil(game.Now + 1.9);
        Assert.Null(atClose);

        game.RunUntil(game.Now + 0.2);
        (bool onMain, InterstitialAd? current, AdState state) = atClose!.Value;
        Assert.True(onMain);
        Assert.NotSame(shown, current);
        Assert.Equal(AdState.Loading, state);
        Assert.Equal(
            ["Interstitial ad opening.", "Interstitial ad recorded an impression.", "Interstitial ad closed.", "Requesting Interstitial ad."],
            LogLinesFrom(game, logged));

        // The app came back from the ad: that return is passed over and the next one may show an app-open ad.
        game.Frames(1);
        Assert.True(ads.isShowOpenAds);
        Assert.True(ads.IsAdAvailable);
        Assert.Null(game.Runtime.Ads.OnScreen);
    }

    public static TheoryData<bool, double> NextLevelAds => new()
    {
        // whether the interstitial can go on screen, seconds from the press to the next level's index
        { true, 2.0 },
        { false, 0.05 },
    };

    /// <summary>
    /// Checks both sides of the expected moment. For 2.0 the level index must still be 0 at 1.95
    /// seconds and be 1 by 2.05; for 0.05 it is 0 right after the press and 1 by a tenth of a
    /// second.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextLevelAds))]
    public void The_next_level_waits_for_the_interstitial_and_goes_on_when_it_fails_to_show(bool showable, double advanceWithin)
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        game.Controller.Win();
        game.RunUntil(game.Now + 0.6);
        if (!showable)
        {
            // An app-open ad on screen: the interstitial is refused and no closed event will come.
            ads.ShowAppOpenAd();
            game.Frames(1);
            Assert.IsType<AppOpenAd>(game.Runtime.Ads.OnScreen);
        }

        double pressed = game.Now;
        game.Controller.NextLevel();
        game.RunUntil(pressed + advanceWithin - 0.05);
        Assert.Equal(0, Config.levelIndex);

        game.RunUntil(pressed + advanceWithin + 0.05);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(!showable, game.NamesOf("log").Contains("Interstitial ad failed to show."));
        game.RunUntil(game.Now + 0.3);
        // One start from the launch and one from the next level: the failed show must neither lose
        // the advance nor cause it twice.
        Assert.Equal(2, game.GameStarts.Count);
        Assert.False(ads.isShowAds);
    }

    /// <summary>
    /// Raises ad events from 16 threads while the main thread runs no frame, checks that the game
    /// is untouched, then runs one frame and counts the effects.
    /// </summary>
    [Fact]
    public void Events_raised_from_many_threads_at_once_change_the_game_only_through_the_executor()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        ads.RequestAndLoadRewardedAd();
        game.RunUntil(game.Now + 0.6);
        int main = Environment.CurrentManagedThreadId;
        int closes = 0;
        int rewardChanges = 0;
        bool allOnMain = true;
        // With no show callback the gate still passes and keeps the close callback; no ad goes on
        // screen, and the closed event is raised by hand below.
        ads.ShowInterstitialAd(null, () =>
        {
            closes++;
            allOnMain &= Environment.CurrentManagedThreadId == main;
        }, null);
        ads.onRewardChange = () =>
        {
            rewardChanges++;
            allOnMain &= Environment.CurrentManagedThreadId == main;
        };
        InterstitialAd interstitial = ads.interstitialAd!;
        RewardedAd rewarded = ads.rewardedAd!;
        int requested = game.NamesOf("log").Count(l => l == "Requesting Interstitial ad.");
        int raised = 0;
        // Counts in the raising thread itself, which proves that the events really reached their
        // subscribers although the game has not reacted.
        interstitial.Closed += () => Interlocked.Increment(ref raised);

        RaiseAtOnce(() =>
        {
            interstitial.RaiseClosed();
            rewarded.RaiseLoaded();
            rewarded.RaiseClosed();
        });
        // Raised in a second round, after the first has been joined, so that no rewarded close can
        // come after a reward. A close leaves isEarnReward false, which would spoil the check at
        // the end.
        RaiseAtOnce(() => rewarded.RaiseEarnedReward(new Reward("coins", 10)));

        // Raised on every thread, and nothing of the game touched yet.
        Assert.Equal(Threads, raised);
        Assert.Equal(0, closes);
        Assert.Equal(0, rewardChanges);
        Assert.False(ads.isEarnReward);
        Assert.Same(interstitial, ads.interstitialAd);
        Assert.True(game.Runtime.MainThread.PendingCount > Threads);

        game.Frames(1);
        Assert.True(allOnMain);
        // Sixteen closed events give one callback and one new request: after the first, the
        // repeats must find nothing left to do.
        Assert.Equal(1, closes);
        Assert.Equal(requested + 1, game.NamesOf("log").Count(l => l == "Requesting Interstitial ad."));
        Assert.NotSame(interstitial, ads.interstitialAd);
        // Comes to 32 for 16 threads: each thread raised three rewarded events, and two notices
        // per thread are expected from them.
        Assert.Equal(2 * Threads, rewardChanges);
        Assert.True(ads.isEarnReward);
    }

    public static TheoryData<double, bool> AppOpenAges => new()
    {
        { 3.99, true },
        { 4.0, false },
    };

    /// <summary>
    /// The network's clock is set by hand, so hours pass without running the game. The limit itself
    /// is excluded: 3.99 hours is available, 4.0 is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(AppOpenAges))]
    public void An_app_open_ad_serves_until_it_is_four_hours_old(double hours, bool available)
    {
        var clock = new FixedClock(s_launchTime);
        using GameFixture game = Launch(Network(clock: clock));
        AdsController ads = Ads;
        Assert.Equal(s_launchTime.UtcDateTime, ads.loadTime);
        // Done before the clock moves and the window returns, because a level in play would hold
        // the ad back whatever its age.
        WinTheLevel(game);
        clock.Now = s_launchTime.AddHours(hours);

        Assert.Equal(available, ads.IsAdAvailable);

        // Asking again does nothing while a usable ad is held; a stale one is kept until the new one loads.
        int logged = game.NamesOf("log").Count;
        ads.RequestAndLoadAppOpenAd();
        Assert.Equal(available ? [] : ["Requesting App Open ad."], LogLinesFrom(game, logged));
        AppOpenAd held = ads.appOpenAd!;

        ReturnToTheGame(game);
        Assert.Equal(available, game.Runtime.Ads.OnScreen is AppOpenAd);
        Assert.Equal(available ? held : null, game.Runtime.Ads.OnScreen);
    }

    /// <summary>
    /// A false isShowOpenAds skips one return. In the second row the first return shows nothing but
    /// sets the flag, and the next shows the ad. With canShowOpenAds false nothing is shown and the
    /// other flag keeps its value, false in the third row and true in the fourth.
    /// </summary>
    public static TheoryData<bool, bool, string, bool[], bool> Returns => new()
    {
        // canShowOpenAds, isShowOpenAds before, what the window does, app-open ad on screen after
        // each return, isShowOpenAds at the end
        { true, true, "return", [true], true },
        { true, false, "return return", [false, true], true },
        { false, false, "return return", [false, false], false },
        { false, true, "return", [false], true },
        { true, true, "leave", [], true },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_to_the_foreground_shows_the_app_open_ad_by_the_two_flags(
        bool canShow, bool isShow, string moves, bool[] shownAfterEachReturn, bool isShowAtEnd)
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        ads.canShowOpenAds = canShow;
        ads.isShowOpenAds = isShow;
        WinTheLevel(game);
        var shown = new List<bool>();
        foreach (string move in moves.Split(' '))
        {
            // Leaving without coming back adds no entry to the list, which is why that row expects
            // an empty one.
            if (move == "leave")
            {
                game.Runtime.Visibility.Report(false);
                game.Frames(1);
                continue;
            }

            ReturnToTheGame(game);
            shown.Add(game.Runtime.Ads.OnScreen is AppOpenAd);
        }

        Assert.Equal(shownAfterEachReturn, shown);
        Assert.Equal(isShowAtEnd, ads.isShowOpenAds);
        Assert.Equal(moves == "leave" ? AppState.Background : AppState.Foreground, ads.LastAppState);
    }

    public static TheoryData<string, string, bool, bool> ReturnsDuringPlay => new()
    {
        // when the window goes away, how, app-open ad on screen after the return, at the next level start
        { "drawing", "focus", false, false },
        { "drawing", "minimise", false, true },
        { "countdown", "focus", false, false },
        { "countdown", "minimise", false, true },
        { "won", "focus", false, false },
        { "won", "minimise", true, false },
    };

    /// <summary>
    /// Losing focus is told apart from being minimised: focus neither shows nor holds an ad. A
    /// minimised window shows it at once on the win screen, but during drawing or the countdown the
    /// ad is held and appears when the next level starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReturnsDuringPlay))]
    public void Only_a_restored_window_brings_an_app_open_ad_and_a_level_in_play_holds_it_for_the_next_start(
        string when, string how, bool shownOnReturn, bool shownAtNextStart)
    {
        using GameFixture game = Launch(Network(), GameMode.Rescue);
        AdsController ads = Ads;
        if (when == "countdown")
        {
            // A finished line starts the countdown; a second and a half later its text must be
            // visible, or the case would not be testing what it names.
            game.Draw(new(-1f, 2f), new(0f, 2f), new(1f, 2f));
            game.RunUntil(game.Now + 1.5);
            Assert.True(game.Controller.txtCountDown!.GameObject.ActiveSelf);
        }
        else if (when == "won")
        {
            WinTheLevel(game);
        }

        if (how == "focus")
        {
            game.Runtime.Focus.Report(false);
            game.Frames(1);
            game.Runtime.Focus.Report(true);
            game.Frames(1);
        }
        else
        {
            ReturnToTheGame(game);
        }

        game.Frames(2);
        Assert.Equal(shownOnReturn, game.Runtime.Ads.OnScreen is AppOpenAd);
        Assert.Equal(shownAtNextStart, ads.IsAppOpenAdHeld);
        if (when == "countdown")
        {
            // The return must not have ended the level that is being counted down.
            Assert.False(game.Controller.isGameOver);
        }

        // Waits for an ad shown on the return to close itself, so that it is not mistaken for one
        // at the next start. With no overlay the loop ends at once.
        for (int frame = 0; frame < 300 && game.Runtime.Ads.IsOverlayShown; frame++)
        {
            game.Frames(1);
        }

        int starts = game.GameStarts.Count;
        game.Controller.RestartLevel();
        // Waits for the restarted level to be counted as a start, since a held ad is due only
        // then.
        for (int frame = 0; frame < 60 && game.GameStarts.Count == starts; frame++)
        {
            game.Frames(1);
        }

        game.Frames(2);
        Assert.Equal(shownAtNextStart, game.Runtime.Ads.OnScreen is AppOpenAd);
        // A held ad is used up by the start that shows it, so a later level does not show it
        // again.
        Assert.False(ads.IsAppOpenAdHeld);
    }

    /// <summary>
    /// Saved levels count from 0 and invitations from 1. A saved 10 means the player is at level
    /// 11, so 2 and 11 drop out and 17 and 20 remain; a saved 20 is beyond them all, which leaves
    /// the general banner.
    /// </summary>
    public static TheoryData<int, int[]> BannersByProgress => new()
    {
        // saved level (0-based), the levels the shipped banners may invite to (0: none in particular)
        { 0, [2, 11, 17, 20] },
        { 10, [17, 20] },
        { 20, [0] },
    };

    /// <summary>
    /// Builds its own fixture instead of using Launch, because the saved level has to be in the
    /// store before the game starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannersByProgress))]
    public void The_banner_invites_only_to_a_level_the_player_has_not_reached(int saved, int[] invitedTo)
    {
        using var game = new GameFixture(ads: Network());
        game.Store.SetInt(Config.SaveLevelKey, saved);
        game.Launch(1);
        for (int frame = 0; frame < 600 && game.Runtime.Ads.VisibleBanner is null; frame++)
        {
            game.Frames(1);
        }

        HouseAdCreative banner = game.Runtime.Ads.VisibleBanner!.Creative!;
        Assert.Contains(banner.Level, invitedTo);
        Assert.All(game.Runtime.Ads.Catalog.Banners, b => Assert.Empty(b.Action));
        Assert.All(game.Runtime.Ads.Catalog.Cards, c => Assert.Equal("Continue", c.Action));
    }

    [Fact]
    public void A_dismissed_app_open_ad_is_destroyed_and_the_next_one_requested()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        AppOpenAd first = ads.appOpenAd!;
        WinTheLevel(game);
        int logged = game.NamesOf("log").Count;
        ReturnToTheGame(game);
        Assert.True(ads.isShowingAppOpenAd);
        // Asking again while the ad is on screen must do nothing; a second opening would add lines
        // to the exact log below.
        ads.ShowAppOpenAd();
        // Covers the two seconds until the ad closes itself and leaves time for its replacement to
        // load.
        game.RunUntil(game.Now + 2.7);

        Assert.Equal(AdState.Destroyed, first.State);
        Assert.NotSame(first, ads.appOpenAd);
        Assert.False(ads.isShowingAppOpenAd);
        Assert.Equal(
            ["App Open ad opened.", "App Open ad recorded an impression.", "App Open ad dismissed.", "Requesting App Open ad.", "App Open ad loaded. Please background the app and return."],
            LogLinesFrom(game, logged));
    }

    public static TheoryData<float, bool> RewardedViews => new()
    {
        // seconds the ad must be on screen for its reward (it closes itself after 2), reward granted
        { 1.5f, true },
        { 5f, false },
    };

    /// <summary>
    /// An ad that needs 1.5 seconds is earned before it closes at 2; one that needs 5 is not. The
    /// reward callback waits for the close in either case.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedViews))]
    public void A_rewarded_ad_grants_its_reward_after_it_closes_only_if_earned(float rewardSeconds, bool earned)
    {
        using GameFixture game = Launch(Network(rewardSeconds: rewardSeconds));
        AdsController ads = Ads;
        // The launch leaves no rewarded ad ready, so one is requested here and given 0.6 seconds
        // to load.
        ads.CheckRewardAds();
        game.RunUntil(game.Now + 0.6);
        RewardedAd shown = ads.rewardedAd!;
        Assert.True(ads.IsRewardLoaded());
        int granted = 0;
        int logged = game.NamesOf("log").Count;
        ads.ShowRewardedAd(() =>
        {
            granted++;
            // Written to the same log as the controller's lines, so the list below also proves the
            // order: after the close and before the next request.
            game.Runtime.Log.Info("granted");
        });
        Assert.True(ads.isShowAds);
        Assert.False(ads.isShowOpenAds);

        // While it is on screen the interstitial gate drops every call.
        var calls = new List<string>();
        game.Frames(1);
        ads.ShowInterstitialAd(() => calls.Add("show"), () => calls.Add("closed"), () => calls.Add("no ad"));
        Assert.Empty(calls);

        game.RunUntil(game.Now + 2.7);
        List<string> rewardLines = LogLinesFrom(game, logged).FindAll(l => !l.StartsWith("Interstitial", StringComparison.Ordinal));
        Assert.Equal(
            earned
                ? ["Reward ad opening.", "Reward ad recorded an impression.", "User earned Reward ad reward: 10", "Reward ad closed.", "granted", "Requesting Rewarded ad.", "Reward ad loaded."]
                : ["Reward ad opening.", "Reward ad recorded an impression.", "Reward ad closed.", "Requesting Rewarded ad.", "Reward ad loaded."],
            rewardLines);
        Assert.Equal(earned ? 1 : 0, granted);
        Assert.False(ads.isShowAds);
        // Cleared after the close, so that the next view starts unearned.
        Assert.False(ads.isEarnReward);
        Assert.NotSame(shown, ads.rewardedAd);
        // The call made during the ad was dropped and not put off: nothing is heard even after the
        // ad has closed.
        Assert.Empty(calls);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_show_releases_the_gate_and_grants_nothing()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        int logged = game.NamesOf("log").Count;
        // Without a handle the method logs and returns without taking the busy flag, which would
        // otherwise block the interstitials.
        ads.ShowRewardedAd(() => Assert.Fail("no handle, no reward"));
        Assert.Equal(["Rewarded ad is not ready yet."], LogLinesFrom(game, logged));
        Assert.False(ads.isShowAds);

        // A handle still loading is shown anyway, and the network refuses it.
        ads.RequestAndLoadRewardedAd();
        // Set by hand as if left over from an earlier view: a failed show must not pay out on it.
        ads.isEarnReward = true;
        ads.ShowRewardedAd(() => Assert.Fail("nothing was watched"));
        Assert.True(ads.isShowAds);
        game.Frames(2);

        Assert.False(ads.isShowAds);
        Assert.Contains("Reward ad failed to show with error: The ad has not loaded yet.", game.NamesOf("log"));
        var calls = new List<string>();
        // Hearing "show" proves that the gate is open again after the failure, and not merely that
        // the flag reads false.
        ads.ShowInterstitialAd(() => calls.Add("show"), null, () => calls.Add("no ad"));
        Assert.Equal(["show"], calls);
    }

    [Fact]
    public void The_rewarded_interstitial_logs_before_it_loads_and_its_reward_once_watched()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        int logged = game.NamesOf("log").Count;
        // Called before anything is loaded, to pin the "not ready yet" line; the second call finds
        // a loaded ad.
        ads.ShowRewardedInterstitialAd();
        ads.RequestAndLoadRewardedInterstitialAd();
        game.RunUntil(game.Now + 0.6);
        ads.ShowRewardedInterstitialAd();
        game.RunUntil(game.Now + 2.2);

        // Nothing re-arms the app-open ad around this format, so the return from it may show one.
        Assert.Equal(
            [
                "Rewarded Interstitial ad is not ready yet.", "Requesting Rewarded Interstitial ad.", "Rewarded Interstitial ad loaded.",
                "Rewarded Interstitial ad presented.", "Rewarded Interstitial ad recorded an impression.", "Rewarded Interstitial ad Rewarded : 10",
                "Rewarded Interstitial ad dismissed.",
            ],
            LogLinesFrom(game, logged).FindAll(l => l.Contains("Rewarded Interstitial", StringComparison.Ordinal)));
        // The handle is given up once the ad is dismissed, and the log above has no second
        // request: this format is not reloaded by itself.
        Assert.Null(ads.rewardedInterstitialAd);
        Assert.False(ads.isShowAds);
    }

    [Fact]
    public void The_inspector_opens_over_the_game_and_reports_when_closed_and_pause_freezes_the_clock()
    {
        using GameFixture game = Launch(Network());
        AdsController ads = Ads;
        int logged = game.NamesOf("log").Count;
        ads.OpenAdInspector();
        game.Frames(1);
        Assert.True(game.Runtime.Ads.IsInspectorOpen);
        game.RunUntil(game.Now + 2.1);
        Assert.Equal(["Open ad Inspector.", "Ad Inspector opened successfully."], LogLinesFrom(game, logged));

        ads.PauseGame();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Set back to 1 because a timer past the interval stands still anyway, and the check would
        // then prove nothing about the pause.
        float timer = ads.timeShowAds = 1f;
        game.Frames(10);
        Assert.Equal(timer, ads.timeShowAds);
        ads.ResumGame();
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(["PauseGame", "ResumGame"], LogLinesFrom(game, logged + 2).Where(l => l is "PauseGame" or "ResumGame"));
        Assert.Empty(game.ErrorLines());

        // Resuming for the ads leaves a pause that someone else holds.
        object player = new();
        // Time runs again only when no holder is left: the ads' release keeps the scale at 0, and
        // the player's brings it back to 1.
        game.Runtime.Time.Pauses.Hold(player);
        ads.PauseGame();
        ads.ResumGame();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        game.Runtime.Time.Pauses.Release(player);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    public static TheoryData<float, double> GridTaps => new()
    {
        // fill rate of the network, seconds from the tap to the level's scene load
        { 1f, 2.0 },
        { 0f, 0.0 },
    };

    /// <summary>
    /// With an ad the level loads when the ad closes, two seconds after the tap; without one it
    /// loads at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridTaps))]
    public void A_level_cell_plays_its_level_through_the_gate(float fillRate, double loadsAfter)
    {
        using GameFixture game = Launch(Network(fillRate: fillRate));
        ItemLevel cell = game.Runtime.Scene.CreateObject("Cell").AddComponent<ItemLevel>();
        cell.SetUnLock();
        cell.LevelIndex = 2;
        double tapped = game.Now;
        int loadsBefore = game.SceneLoadsOf(GameController.GameScene).Count;
        cell.GotoLevel();
        // A second tap in the same frame must not cause a second scene load, whichever way the
        // gate goes.
        cell.GotoLevel();
        game.RunUntil(tapped + loadsAfter + 0.05);

        Assert.Equal(fillRate > 0f, game.NamesOf("log").Contains("Interstitial ad opening."));
        List<double> loads = game.SceneLoadsOf(GameController.GameScene);
        Assert.Equal(loadsBefore + 1, loads.Count);
        // The load may come up to 0.02 seconds early or 0.05 late, for instance between 1.98 and
        // 2.05 seconds after the tap.
        Assert.InRange(loads[^1] - tapped, loadsAfter - 0.02, loadsAfter + 0.05);
        Assert.Equal(2, Config.levelIndex);
    }

    // The window is minimised and restored, a frame each.
    private static void ReturnToTheGame(GameFixture game)
    {
        game.Runtime.Visibility.Report(false);
        game.Frames(1);
        game.Runtime.Visibility.Report(true);
        game.Frames(1);
    }

    // A level in play is never covered by an app-open ad; the win screen may be.
    private static void WinTheLevel(GameFixture game)
    {
        game.Controller.Win();
        game.RunUntil(game.Now + 0.6);
    }

    /// <summary>
    /// Runs the action on 16 threads, with the barrier releasing them together so that their calls
    /// overlap. Joining them all before returning makes the counts final for the caller and keeps
    /// the barrier from being disposed while a thread still uses it.
    /// </summary>
    private static void RaiseAtOnce(Action raise)
    {
        using var start = new Barrier(Threads);
        var threads = new List<Thread>();
        for (int i = 0; i < Threads; i++)
        {
            var thread = new Thread(() =>
            {
                start.SignalAndWait();
                raise();
            });
            threads.Add(thread);
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }
    }
}
