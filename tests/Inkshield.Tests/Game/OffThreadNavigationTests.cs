using System.Collections.Concurrent;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Threading;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Platform.Ads;

namespace Inkshield.Tests.Game;

/// <summary>
/// Ad events and task completions from many threads at once, all the while the game plays, wins,
/// loses and navigates: every navigation asked for happens exactly once, every continuation runs,
/// nothing throws, and (through the engine's main-thread guard) nothing touches game state off the
/// main thread.
/// </summary>
public sealed class OffThreadNavigationTests
{
    private const string Hero = """{"name": "Hero", "components": [{"type": "CharacterProbe"}]}""";
    private const int Hammers = 8;
    // Each round plays on from the first level to the second and goes back to the first through the menu.
    private const int Rounds = 4;

    // Long enough for the gate's ad (closed by itself after 2 s) and the fades, with room to spare.
    private const double NavigationTimeout = 6;

    private enum Step
    {
        WinThenNext,
        WinThenRestart,
        AppOpenThenRestart,
        Fail,
        MenuThenLevel,
    }

    [Fact]
    public void Navigations_all_happen_once_while_ad_events_pour_in_from_many_threads()
    {
        using var game = new GameFixture(
            new Dictionary<string, string>
            {
                ["Levels/LevelA.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Alpha"),
                ["Levels/LevelB.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Beta"),
                ["Levels/LevelC.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Gamma"),
            },
            ads: new AdNetworkOptions { FillRate = 1f, AutoCloseSeconds = AdNetworkOptions.UnattendedCloseSeconds });
        // A rate prompt would open over the win screen after the third level start.
        game.Store.SetInt(GameController.RateUsKey, 1);
        game.Launch(1, ["A", "B", "C"]);
        var loads = new List<string>();
        game.Runtime.SceneLoaded += loads.Add;

        var hammer = new EventHammer(Hammers, game.Runtime);
        int navigations = 0;
        int adsShown = 0;
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                foreach (Step step in Enum.GetValues<Step>())
                {
                    int index = Config.levelIndex;
                    int loadsBefore = loads.Count;
                    bool adShown = Navigate(game, step);
                    adsShown += adShown ? 1 : 0;
                    (string scene, int level) = Expected(step, index);
                    string at = $"round {round}, {step} from level {index + 1}";

                    // However fast the machine runs frames, each navigation meets as many rounds of
                    // events as there are threads while it is pending.
                    Assert.True(hammer.WaitForRounds(Hammers), $"{at}: the event threads raised nothing for {EventHammer.RoundWait.TotalSeconds} s");

                    Assert.True(WaitForLoads(game, loads, loadsBefore + 1), $"{at}: no scene load followed ({hammer.FirstThrown})");
                    Assert.Equal(scene, loads[loadsBefore]);
                    navigations++;
                    if (step != Step.MenuThenLevel)
                    {
                        Assert.Equal(level, Config.levelIndex);
                    }
                    else
                    {
                        Assert.True(WaitForLoads(game, loads, loadsBefore + 2), $"{at}: the cell's level did not start ({hammer.FirstThrown})");
                        Assert.Equal(GameController.GameScene, loads[loadsBefore + 1]);
                        Assert.Equal(level, Config.levelIndex);
                        navigations++;
                    }

                    // Nothing more follows: a navigation happens once, whatever the events repeat.
                    int settled = loads.Count;
                    game.RunUntil(game.Now + 2.5);
                    Assert.Equal(settled, loads.Count);
                }
            }
        }
        finally
        {
            hammer.Stop();
        }

        game.Frames(2);
        Assert.Empty(hammer.Thrown);
        Assert.Empty(game.ErrorLines());
        Assert.Equal(0, game.Runtime.MainThread.PendingCount);
        Assert.Equal(Rounds * 6, navigations);
        Assert.True(adsShown > 0, "no ad was shown: the closes raised from the threads met no call");

        // Every continuation a worker handed to the main thread ran there, none lost to a scene load.
        Assert.True(hammer.Continuations.Count >= navigations * Hammers, $"only {hammer.Continuations.Count} continuations");
        Assert.All(hammer.Continuations, c => Assert.True(c.IsCompletedSuccessfully, c.Exception?.InnerException?.Message));
        Assert.Equal(hammer.Continuations.Count, hammer.ContinuationsRun);
    }

    // The scene the step's navigation loads first, and the level index once it has played out.
    private static (string Scene, int Level) Expected(Step step, int index) => step switch
    {
        Step.WinThenNext => (GameController.GameScene, index + 1),
        Step.MenuThenLevel => (GameController.MenuScene, 0),
        _ => (GameController.GameScene, index),
    };

    /// <returns>Whether the gate put an ad on screen.</returns>
    private static bool Navigate(GameFixture game, Step step)
    {
        GameController controller = game.Controller;
        switch (step)
        {
            case Step.WinThenNext:
                controller.Win();
                game.RunUntil(game.Now + 0.6);
                game.Click("ButtonNext");
                return game.Runtime.Ads.OnScreen is not null;
            case Step.WinThenRestart:
                controller.Win();
                game.RunUntil(game.Now + 0.6);
                game.Click("ButtonRestart");
                return false;
            case Step.AppOpenThenRestart:
                // On the win screen the window is minimised and restored: the app-open ad shows,
                // and closes itself.
                controller.Win();
                game.RunUntil(game.Now + 0.6);
                game.Runtime.Visibility.Report(false);
                game.Frames(1);
                game.Runtime.Visibility.Report(true);
                game.Frames(3);
                bool appOpen = game.Runtime.Ads.OnScreen is AppOpenAd;
                for (int frame = 0; frame < 300 && game.Runtime.Ads.IsOverlayShown; frame++)
                {
                    game.Frames(1);
                }

                game.Frames(2);
                game.Click("ButtonRestart");
                return appOpen;
            case Step.Fail:
                controller.Fail();
                return false;
            default:
                game.Click("ButtonMenu");
                game.RunUntil(game.Now + 0.5);
                MenuGridLevel grid = game.Runtime.Scene.FindObjectOfType<MenuGridLevel>() ?? throw new InvalidOperationException("No level grid.");
                game.RunUntil(game.Now + 1);
                grid.GetCellOfItem(0)!.itemLevel!.GotoLevel();
                return game.Runtime.Ads.OnScreen is not null;
        }
    }

    // Runs frames until the loads reach the count and no ad covers the game, for a few seconds at most.
    private static bool WaitForLoads(GameFixture game, List<string> loads, int count)
    {
        double deadline = game.Now + NavigationTimeout;
        while (game.Now < deadline)
        {
            if (loads.Count >= count && !game.Runtime.Ads.IsOverlayShown && game.Runtime.RequestedScene is null)
            {
                game.Frames(2);
                return true;
            }

            game.Frames(1);
        }

        return false;
    }

    /// <summary>
    /// Threads that raise every event of whatever ads the controller holds at the moment (loaded,
    /// failed to load, closed, failed to show, reward), round after round, until stopped; and, as a
    /// remote fetch does, finish a task on their own thread whose continuation changes the scene on
    /// the main thread.
    /// </summary>
    private sealed class EventHammer
    {
        private static readonly AdError s_noFill = new(AdError.NoFill, "raised by the test");
        private static readonly Reward s_reward = new("coins", 1);

        private readonly List<Thread> _threads = new();
        private readonly Runtime _runtime;
        private long _rounds;
        private volatile bool _stop;

        public EventHammer(int threads, Runtime runtime)
        {
            _runtime = runtime;
            for (int i = 0; i < threads; i++)
            {
                var thread = new Thread(Loop) { IsBackground = true, Name = "ad events " + i };
                _threads.Add(thread);
                thread.Start();
            }
        }

        public ConcurrentQueue<Exception> Thrown { get; } = new();

        // Generous: a round takes microseconds; the bound only stops threads that never got going.
        public static TimeSpan RoundWait { get; } = TimeSpan.FromSeconds(20);

        public ConcurrentQueue<Task> Continuations { get; } = new();

        /// <summary>Counted on the main thread only.</summary>
        public int ContinuationsRun { get; private set; }

        public string FirstThrown => Thrown.TryPeek(out Exception? e) ? "a handler threw: " + e.Message : "nothing threw";

        /// <summary>Waits, in real time, until the threads have raised <paramref name="count"/> more rounds of every event.</summary>
        public bool WaitForRounds(int count)
        {
            long target = Interlocked.Read(ref _rounds) + count;
            return SpinWait.SpinUntil(() => Interlocked.Read(ref _rounds) >= target, RoundWait);
        }

        public void Stop()
        {
            _stop = true;
            foreach (Thread thread in _threads)
            {
                thread.Join();
            }
        }

        private void Loop()
        {
            while (!_stop)
            {
                try
                {
                    AdsController? ads = AdsController.instances;
                    if (ads is not null)
                    {
                        RaiseAll(ads.interstitialAd);
                        RaiseAll(ads.rewardedAd);
                        RaiseAll(ads.appOpenAd);
                        RaiseAll(ads.rewardedInterstitialAd);
                        FinishTaskHere();
                        if (ads.bannerView is { } banner)
                        {
                            banner.RaiseLoaded();
                            banner.RaiseFailedToLoad(s_noFill);
                        }

                        Interlocked.Increment(ref _rounds);
                    }
                }
                catch (Exception e)
                {
                    Thrown.Enqueue(e);
                }

                // A pause between rounds keeps the main thread's queue from growing faster than frames drain it.
                Thread.Sleep(1);
            }
        }

        private void FinishTaskHere()
        {
            var fetched = new TaskCompletionSource();
            Continuations.Enqueue(fetched.Task.ContinueWithOnMainThread(_runtime.MainThread, _ =>
            {
                Scene scene = _runtime.Scene;
                scene.Destroy(scene.CreateObject("fetched"));
                ContinuationsRun++;
            }));
            fetched.SetResult();
        }

        private void RaiseAll(FullScreenAd? ad)
        {
            if (ad is null)
            {
                return;
            }

            ad.RaiseLoaded();
            ad.RaiseFailedToLoad(s_noFill);
            ad.RaiseClosed();
            ad.RaiseFailedToShow(s_noFill);
            ad.RaiseEarnedReward(s_reward);
        }
    }
}
