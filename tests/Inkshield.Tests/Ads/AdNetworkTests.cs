/*
 * Runs the house-ad network inside a Runtime that moves only when a test steps it, 1/60 s a frame,
 * so each delay can be checked to the exact frame. A test sets fill rate and delays in
 * AdNetworkOptions, loads and shows ads, presses through a ScriptedPointer, then reads states,
 * scene objects and the events it recorded. Events may be raised on the network's worker thread,
 * so they are gathered in concurrent queues. The queues are read right after Frames returns, so
 * the tests rely on a frame's callbacks having run by then.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;
using Inkshield.Platform;
using Inkshield.Platform.Ads;
using Inkshield.Tests.Platform;

namespace Inkshield.Tests.Ads;

public sealed class AdNetworkTests
{
    /// <summary>
    /// Delays in the options turn into frame counts through this step: 0.5 s is 30 frames, 0.2 s is
    /// 12.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly string s_data = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Builds a runtime with the ad network attached. With shown set, it gets the real data folder
    /// and a resource store over it, which the card and inspector templates come from, and dataRoot
    /// is ignored. Tests that look only at states and events leave shown off and need no templates.
    /// </summary>
    private static Runtime NewRuntime(LogCapture log, AdNetworkOptions ads, ScriptedPointer? pointer = null, string? dataRoot = null, ulong seed = 1, bool shown = false) =>
        new(new RuntimeOptions
        {
            Log = log.Log,
            Pointer = pointer ?? new ScriptedPointer(),
            DataRoot = shown ? s_data : dataRoot,
            Resources = shown ? new ResourceStore(s_data, ComponentRegistry.CreateDefault(), LayerTable.Default) : null,
            Seed = seed,
            RethrowExceptions = true,
            AttachServices = runtime => PlatformServices.Attach(runtime, new PlatformServicesOptions { Ads = ads }),
        });

    /// <summary>The middle of the piece named <paramref name="piece"/> of the ad card (or of another of the network's templates), in screen pixels, as the pointer finds it.</summary>
    private static Vector2 CardPiece(Runtime runtime, string piece, string template = "AdCard")
    {
        // The template must already be in the scene, so call this only after the frame that
        // follows Show or OpenAdInspector. The piece's rectangle is in canvas units, and its
        // centre is converted because the pointer's position is in screen pixels.
        GameObject card = runtime.Scene.Find(template) ?? throw new InvalidOperationException($"No {template} in the scene.");
        Canvas canvas = card.GetComponent<Canvas>()!;
        Graphic graphic = card.FindChild(piece)!.GetComponent<Graphic>()!;
        return canvas.CanvasToScreenPoint(canvas.RectOf(graphic).Center);
    }

    /// <summary>
    /// Game time passes only here: count frames are count/60 s. Anything a test does between two
    /// calls falls in the same instant of game time.
    /// </summary>
    private static void Frames(Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Frame(Frame);
        }
    }

    /// <summary>
    /// A fill rate of 1 fills the request and 0 refuses it, so neither case depends on the seed.
    /// Both outcomes must wait the same 0.5 s and arrive on the same worker thread.
    /// </summary>
    [Theory]
    [InlineData(1f, "loaded")]
    [InlineData(0f, "failed: No fill: the house-ad network had no ad for this request.")]
    public void A_load_completes_after_its_delay_on_the_worker_thread_and_fills_by_the_rate(float fillRate, string outcome)
    {
        using var log = new LogCapture();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = fillRate, LoadDelaySeconds = 0.5f });
        InterstitialAd ad = runtime.Ads.CreateInterstitial("house/1");
        var heard = new ConcurrentQueue<(string What, int Thread)>();
        ad.Loaded += () => heard.Enqueue(("loaded", Environment.CurrentManagedThreadId));
        ad.FailedToLoad += e => heard.Enqueue(("failed: " + e.Message, Environment.CurrentManagedThreadId));
        ad.LoadAd(new AdRequest().AddKeyword("k"));

        // 29 frames are 0.483 s, just short of the delay, and the 30th reaches 0.5 s. Stepping 29
        // and then 1 pins the completion to that frame, neither earlier nor later.
        Frames(runtime, 29);
        Assert.Empty(heard);
        Assert.Equal(AdState.Loading, ad.State);

        Frames(runtime, 1);
        (string what, int thread) = Assert.Single(heard);
        Assert.Equal(outcome, what);
        // The handlers noted the thread they ran on. It must differ from the test's thread, which
        // steps the frames, and be the one the network names as its worker, so handlers of these
        // events may not assume the main thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(runtime.Ads.WorkerThreadId, thread);
        Assert.Equal(fillRate > 0f, ad.IsLoaded());
    }

    /// <summary>
    /// At a fill rate of 0.5 each load may go either way. The 24 results are joined into a string
    /// of 1s and 0s, so two runs can be compared load by load.
    /// </summary>
    [Fact]
    public void Fill_comes_from_the_seed_so_the_same_seed_fills_the_same_loads()
    {
        // Each call makes a runtime of its own, so the seed is the only thing that differs between
        // calls.
        static string Outcomes(ulong seed)
        {
            using var log = new LogCapture();
            using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 0.5f }, seed: seed);
            var ads = new List<InterstitialAd>();
            for (int i = 0; i < 24; i++)
            {
                InterstitialAd ad = runtime.Ads.CreateInterstitial("house/1");
                ad.LoadAd(new AdRequest());
                ads.Add(ad);
            }

            // The load delay is left at its default, which has to fit into these 40 frames (0.67
            // s): a load still waiting would read as 0, just like one without fill.
            Frames(runtime, 40);
            return string.Concat(ads.Select(a => a.IsLoaded() ? '1' : '0'));
        }

        string first = Outcomes(7);
        Assert.Equal(first, Outcomes(7));
        // Without these two checks a network that filled all loads, or none, would pass the
        // comparison above. The last check shows that the seed really decides the result.
        Assert.Contains('1', first);
        Assert.Contains('0', first);
        Assert.NotEqual(first, Outcomes(8));
    }

    /// <summary>
    /// Follows one interstitial from load to close. The order of events is part of the contract:
    /// the app goes to the background before the ad reports itself opened, and comes back to the
    /// foreground only after the ad has closed.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_takes_the_pointer_and_closes_on_its_close_button_with_the_app_back_in_front()
    {
        using var log = new LogCapture();
        var pointer = new ScriptedPointer();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f }, pointer, shown: true);
        InterstitialAd ad = runtime.Ads.CreateInterstitial("house/1");
        var heard = new ConcurrentQueue<string>();
        ad.Opened += () => heard.Enqueue("opened");
        ad.ImpressionRecorded += () => heard.Enqueue("impression");
        ad.Closed += () => heard.Enqueue("closed");
        runtime.Ads.AppStateNotifier.AppStateChanged += s => heard.Enqueue(s.ToString());
        ad.LoadAd(new AdRequest());
        // Even a delay of 0 needs one frame before the ad counts as loaded; showing it sooner
        // would be refused.
        Frames(runtime, 1);
        ad.Show();
        Frames(runtime, 1);
        Assert.Same(ad, runtime.Ads.OnScreen);
        Assert.Equal(["Background", "opened", "impression"], heard);

        // A press outside the close button reaches neither the ad nor the game.
        pointer.Position = CardPiece(runtime, "Face");
        pointer.Down = true;
        Frames(runtime, 1);
        Assert.False(runtime.Pointer.PressedThisFrame);
        pointer.Down = false;
        Frames(runtime, 1);
        Assert.Same(ad, runtime.Ads.OnScreen);

        // The close button is an ordinary button of the card's canvas, pressed the ordinary way.
        pointer.Position = CardPiece(runtime, "Close");
        pointer.Down = true;
        Frames(runtime, 1);
        pointer.Down = false;
        // One frame takes the release, and the other gives the events of the close time to arrive
        // before the queue is read.
        Frames(runtime, 2);
        Assert.Null(runtime.Ads.OnScreen);
        Assert.Equal(["Background", "opened", "impression", "closed", "Foreground"], heard);
        // An ad is good for one showing: it stays in the Shown state and no longer counts as
        // loaded.
        Assert.Equal(AdState.Shown, ad.State);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// Shows two ads one after the other in the same runtime. Each must fill the card's texts and
    /// colours from its own creative, and the second must reuse the objects made for the first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_card_is_its_template_filled_from_the_creative_and_made_once_however_many_ads_it_shows(bool rewarded)
    {
        using var log = new LogCapture();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f, RewardSeconds = 2f }, shown: true);
        // Below zero means there is no count yet, so the first round only records one and the
        // second compares with it.
        int objectsBefore = -1;
        for (int round = 0; round < 2; round++)
        {
            FullScreenAd ad = LoadAndShow(runtime, rewarded);

            Frames(runtime, 1);
            GameObject card = runtime.Scene.Find("AdCard")!;
            Assert.True(card.ActiveInHierarchy);
            HouseAdCreative creative = ad.Creative!;
            Assert.Equal(creative.Headline, Piece<Text>(card, "Headline").text);
            Assert.Equal(creative.Body, Piece<Text>(card, "Body").text);
            Assert.Equal(creative.Action, Piece<Text>(card.FindChild("Action")!, "Label").text);
            Assert.Equal(creative.Background, Piece<Image>(card, "Face").color);
            Assert.Equal(creative.Accent, Piece<Image>(card, "Frame").color);
            Assert.Equal(rewarded ? "Watch to earn a reward" : "A word from us", Piece<Text>(card, "Caption").text);
            Assert.Equal(rewarded, card.FindChild("RewardBar")!.ActiveInHierarchy);
            // At most 1/60 s of the 2 s has run by now, and the label must still read 2. An
            // interstitial has no reward, so its label is empty.
            Assert.Equal(rewarded ? "Reward in 2 s" : "", Piece<Text>(card, "Reward").text);

            // The body starts below the headline's last line, however many it takes.
            Canvas canvas = card.GetComponent<Canvas>()!;
            // Canvas y grows upwards, so "below" means that the top of the body is no higher than
            // the bottom of the headline.
            Assert.True(canvas.RectOf(Piece<Text>(card, "Body")).Max.Y <= canvas.RectOf(Piece<Text>(card, "Headline")).Min.Y);

            runtime.Ads.CloseOverlay();
            Frames(runtime, 1);
            // Closing hides the card and leaves it in the scene, which is why the object count can
            // stay level from round to round.
            Assert.False(card.ActiveInHierarchy);
            int objects = runtime.Scene.ObjectCount;
            Assert.True(objectsBefore < 0 || objects == objectsBefore, $"{objects} objects after the second ad, {objectsBefore} after the first");
            objectsBefore = objects;
        }
    }

    /// <summary>
    /// The resource store looks into an empty folder, so the card's template cannot be found. The
    /// ad must still take the screen and hold back presses, although there is nothing to draw.
    /// </summary>
    [Fact]
    public void Without_its_template_a_card_costs_one_error_line_and_still_keeps_every_press_from_the_game()
    {
        using var log = new LogCapture();
        var pointer = new ScriptedPointer();
        string empty = Directory.CreateTempSubdirectory("inkshield-no-prefabs-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                Log = log.Log,
                Pointer = pointer,
                Resources = new ResourceStore(empty, ComponentRegistry.CreateDefault(), LayerTable.Default),
                RethrowExceptions = true,
                AttachServices = r => PlatformServices.Attach(r, new PlatformServicesOptions { Ads = new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f } }),
            });
            // The second round is what proves the single error line: a template looked up and
            // reported again for each ad would log two.
            for (int round = 0; round < 2; round++)
            {
                FullScreenAd ad = LoadAndShow(runtime, rewarded: false);
                pointer.Position = new Vector2(270f, 480f);
                pointer.Down = true;
                Frames(runtime, 1);
                Assert.False(runtime.Pointer.PressedThisFrame);
                pointer.Down = false;
                Frames(runtime, 1);
                Assert.Same(ad, runtime.Ads.OnScreen);
                // With no card there is no close button to press, so the overlay is closed by
                // call.
                runtime.Ads.CloseOverlay();
                Frames(runtime, 1);
                Assert.Null(runtime.Ads.OnScreen);
            }

            Assert.Contains("Prefabs/AdCard", Assert.Single(log.Errors));
        }
        finally
        {
            // The runtime is declared inside the try, so it is already disposed when its folder is
            // deleted.
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>Loads a rewarded ad or an interstitial, a frame, then shows it.</summary>
    private static FullScreenAd LoadAndShow(Runtime runtime, bool rewarded)
    {
        // One frame is enough only with a fill rate of 1 and a load delay of 0, so callers must
        // set both, or Show is refused. No frame runs after Show: the caller steps one before
        // looking for the card.
        if (rewarded)
        {
            RewardedAd r = runtime.Ads.CreateRewarded("house/3");
            r.LoadAd(new AdRequest());
            Frames(runtime, 1);
            r.Show();
            return r;
        }

        InterstitialAd i = runtime.Ads.CreateInterstitial("house/1");
        i.LoadAd(new AdRequest());
        Frames(runtime, 1);
        i.Show();
        return i;
    }

    /// <summary>
    /// The texts come in the order name, status, ad unit, which the inspector test compares as a
    /// whole.
    /// </summary>
    private static string[] RowTexts(GameObject row) => [Piece<Text>(row, "Name").text, Piece<Text>(row, "Status").text, Piece<Text>(row, "Unit").text];

    /// <summary>
    /// A missing child or component is not reported by name: the test fails on a null reference,
    /// here or at the first use of the result.
    /// </summary>
    private static T Piece<T>(GameObject under, string name)
        where T : Component => under.FindChild(name)!.GetComponent<T>()!;

    /// <summary>
    /// The reward takes 1 s. At 0.5 s a rewarded ad would lose it by closing, so the button must do
    /// nothing; at 1.2 s it has been earned and the button closes the card. An interstitial has
    /// nothing to lose and closes at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(true, 0.5f, false)]
    [InlineData(true, 1.2f, true)]
    public void The_cards_own_button_closes_it_too_once_a_reward_is_no_longer_at_stake(bool rewarded, float secondsUp, bool closes)
    {
        using var log = new LogCapture();
        var pointer = new ScriptedPointer();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f, RewardSeconds = 1f }, pointer, shown: true);
        FullScreenAd ad = LoadAndShow(runtime, rewarded);

        // Rounding, not a plain cast, keeps a product slightly under a whole number from losing a
        // frame: 0.5 s gives 30 frames and 1.2 s gives 72.
        Frames(runtime, (int)MathF.Round(secondsUp * 60));
        pointer.Position = CardPiece(runtime, "Action");
        pointer.Down = true;
        Frames(runtime, 1);
        pointer.Down = false;
        Frames(runtime, 1);
        Assert.Equal(closes, runtime.Ads.OnScreen is null);
        Assert.Equal(closes ? AdState.Shown : AdState.OnScreen, ad.State);
    }

    /// <summary>
    /// The first string is matched by the switch in the test below, so a new row needs its obstacle
    /// set up there as well. The second must equal the reported message exactly.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // what stands in the way of a show, and the error the ad reports
        { "loading", "The ad has not loaded yet." },
        { "shown", "The ad has been shown already." },
        { "destroyed", "The ad has been destroyed." },
        { "covered", "Another ad is on screen." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_ad_that_cannot_go_on_screen_reports_failed_to_show_and_no_close(string obstacle, string message)
    {
        using var log = new LogCapture();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = obstacle == "loading" ? 5f : 0f, AutoCloseSeconds = 0.1f });
        // Loaded in every case, but shown only in the "covered" one, where it occupies the screen
        // before the ad under test asks for it.
        RewardedAd other = runtime.Ads.CreateRewarded("house/2");
        other.LoadAd(new AdRequest());
        InterstitialAd ad = runtime.Ads.CreateInterstitial("house/1");
        var heard = new ConcurrentQueue<string>();
        ad.FailedToShow += e => heard.Enqueue(e.Message);
        ad.Closed += () => heard.Enqueue("closed");
        ad.LoadAd(new AdRequest());
        Frames(runtime, 1);
        // "loading" needs no case: its delay of 5 s is 300 frames, of which one has passed, so the
        // ad is still loading when it is shown.
        switch (obstacle)
        {
            case "shown":
                ad.Show();
                // 12 frames are 0.2 s, well past the automatic close at 0.1 s. This first showing
                // ends properly and reports "closed", which is cleared so that only the refused
                // second showing is counted.
                Frames(runtime, 12);
                heard.Clear();
                break;
            case "destroyed":
                ad.Destroy();
                break;
            case "covered":
                other.Show();
                break;
        }

        ad.Show();
        Frames(runtime, 2);
        // Comparing the whole queue also proves that the refusal is reported once and that no
        // "closed" follows it. Code that waits for Closed to go on must therefore listen to
        // FailedToShow too.
        Assert.Equal([message], heard);
    }

    /// <summary>
    /// Both times count from Show: the reward is due at 1 s, frame 60, and the automatic close at 2
    /// s, frame 120. The steps of 59, 1 and 60 frames stop just before the reward, on it, and on
    /// the close.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_grants_its_reward_once_watched_long_enough_and_before_it_closes()
    {
        using var log = new LogCapture();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f, RewardSeconds = 1f, AutoCloseSeconds = 2f });
        RewardedAd ad = runtime.Ads.CreateRewarded("house/3");
        var heard = new ConcurrentQueue<string>();
        ad.UserEarnedReward += r => heard.Enqueue($"reward {r.Amount}");
        ad.Closed += () => heard.Enqueue("closed");
        ad.LoadAd(new AdRequest());
        Frames(runtime, 1);
        ad.Show();
        Frames(runtime, 59);
        Assert.Empty(heard);
        Assert.False(runtime.Ads.RewardEarned);
        Frames(runtime, 1);
        Assert.Equal(["reward 10"], heard);
        Frames(runtime, 60);
        Assert.Equal(["reward 10", "closed"], heard);
    }

    /// <summary>
    /// The callback passed to OpenAdInspector serves two ends: it gets null when the inspector is
    /// closed, and an error when it could not open. The lambda turns both into text for the queue.
    /// </summary>
    [Fact]
    public void The_inspector_lists_over_the_game_until_closed_and_cannot_open_over_an_ad()
    {
        using var log = new LogCapture();
        var pointer = new ScriptedPointer();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f }, pointer, shown: true);
        var heard = new ConcurrentQueue<string>();
        // Created but not loaded, so the list has one format with a unit and a status of
        // "created", beside the rewarded format, which nobody has asked for and which shows no
        // unit.
        runtime.Ads.CreateInterstitial("house/1");
        runtime.Ads.OpenAdInspector(e => heard.Enqueue(e?.Message ?? "closed"));
        Frames(runtime, 1);
        Assert.True(runtime.Ads.IsInspectorOpen);
        // Opening alone must not call back; the callback comes once the inspector is gone.
        Assert.Empty(heard);
        GameObject rows = runtime.Scene.Find("AdInspector")!;
        Assert.True(rows.ActiveInHierarchy);
        Assert.Equal(["Rewarded", "not requested", ""], RowTexts(rows.FindChild("Rewarded")!));
        Assert.Equal(["Interstitial", "created", "house/1"], RowTexts(rows.FindChild("Interstitial")!));

        pointer.Position = CardPiece(runtime, "Close", "AdInspector");
        pointer.Down = true;
        Frames(runtime, 1);
        pointer.Down = false;
        Frames(runtime, 2);
        Assert.False(rows.ActiveInHierarchy);
        Assert.False(runtime.Ads.IsInspectorOpen);
        Assert.Equal(["closed"], heard);

        AppOpenAd? appOpen = null;
        // An app-open ad is handed over through this callback instead of an event on an object
        // made beforehand. The frame that follows must complete the load, or appOpen is still null
        // at Show.
        runtime.Ads.LoadAppOpen("house/4", AdOrientation.Portrait, new AdRequest(), (ad, _) => appOpen = ad);
        Frames(runtime, 1);
        appOpen!.Show();
        // Drops the "closed" of the first opening, so the queue holds only the answer to the
        // second.
        heard.Clear();
        runtime.Ads.OpenAdInspector(e => heard.Enqueue(e?.Message ?? "closed"));
        Frames(runtime, 1);
        Assert.Equal(["The ad inspector cannot open while something else covers the game."], heard);
        Assert.False(runtime.Ads.IsInspectorOpen);
    }

    /// <summary>
    /// Only visibility stands for the app's state. Of the four reports the two about focus must
    /// leave no trace, so exactly two events remain.
    /// </summary>
    [Fact]
    public void Minimising_and_restoring_reach_the_app_state_notifier_on_the_worker_thread_and_focus_does_not()
    {
        using var log = new LogCapture();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions());
        var heard = new ConcurrentQueue<(AppState State, bool Main)>();
        int main = Environment.CurrentManagedThreadId;
        runtime.Ads.AppStateNotifier.AppStateChanged += s => heard.Enqueue((s, Environment.CurrentManagedThreadId == main));
        runtime.Focus.Report(false);
        runtime.Focus.Report(true);
        runtime.Visibility.Report(false);
        runtime.Visibility.Report(true);
        // Both visibility changes are reported before this single frame, yet both must be heard in
        // their order: they may not cancel out because the window ends up visible again. The false
        // in each pair says that the handler did not run on the test's thread.
        Frames(runtime, 1);
        Assert.Equal([(AppState.Background, false), (AppState.Foreground, false)], heard);
    }

    /// <summary>
    /// A banner needs no Show: it becomes visible when its load completes, here after 0.2 s or 12
    /// frames, and goes when it is destroyed.
    /// </summary>
    [Fact]
    public void A_banner_stays_on_its_edge_once_loaded_until_destroyed_and_keeps_the_presses_on_it()
    {
        using var log = new LogCapture();
        var pointer = new ScriptedPointer();
        using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0.2f }, pointer);
        AdSize size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        BannerView banner = runtime.Ads.CreateBanner("house/5", size, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Assert.Null(runtime.Ads.VisibleBanner);
        Frames(runtime, 12);
        Assert.Same(banner, runtime.Ads.VisibleBanner);
        // On a screen of 540 by 960 the strip spans the full width and the lowest 81 units. The
        // presses below rely on that: y = 40 lies on it and y = 120 above it.
        CanvasRect strip = banner.Strip(540, 960);
        Assert.Equal(new Vector2(0, 0), strip.Min);
        Assert.Equal(new Vector2(540, 81), strip.Max);

        // A press on the strip is the banner's; one above it is the game's.
        foreach ((float y, bool gameSees) in new[] { (40f, false), (120f, true) })
        {
            pointer.Position = new Vector2(270, y);
            pointer.Down = true;
            Frames(runtime, 1);
            Assert.Equal(gameSees, runtime.Pointer.PressedThisFrame);
            pointer.Down = false;
            Frames(runtime, 1);
        }

        banner.Destroy();
        // Destroying takes effect at once, with no frame in between. The press that follows lands
        // where the banner held one back before, and now reaches the game.
        Assert.Null(runtime.Ads.VisibleBanner);
        pointer.Position = new Vector2(270, 40);
        pointer.Down = true;
        Frames(runtime, 1);
        Assert.True(runtime.Pointer.PressedThisFrame);
    }

    /// <summary>
    /// The file is valid JSON with a usable headline, but "blue" is not accepted as an accent. The
    /// one error line must name both the file and the field, so that whoever edits the cards can
    /// find the spot.
    /// </summary>
    [Fact]
    public void A_broken_house_ad_file_costs_one_line_naming_it_and_the_ads_still_serve()
    {
        string root = Directory.CreateTempSubdirectory("inkshield-ads-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Ads"));
            File.WriteAllText(Path.Combine(root, HouseAdCatalog.FileName), """{"cards": [{"headline": "Hi", "accent": "blue"}]}""");
            using var log = new LogCapture();
            using Runtime runtime = NewRuntime(log, new AdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0f }, dataRoot: root);
            // Checked before any frame or ad request: the catalog is read while the runtime is
            // being built.
            string error = Assert.Single(log.Errors);
            Assert.Contains("Ads/HouseAds.json", error, StringComparison.Ordinal);
            Assert.Contains("cards[0].accent", error, StringComparison.Ordinal);

            InterstitialAd ad = runtime.Ads.CreateInterstitial("house/1");
            ad.LoadAd(new AdRequest());
            Frames(runtime, 1);
            // The load still fills, and with a creative that has a headline, so a bad file does
            // not leave the network without ads.
            Assert.True(ad.IsLoaded());
            Assert.False(string.IsNullOrEmpty(ad.Creative!.Headline));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Checks the data folder itself, without a runtime: a card or banner added there with a blank
    /// headline or an unknown sprite fails here.
    /// </summary>
    [Fact]
    public void The_game_data_serves_cards_and_banners_whose_sprites_exist()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        using var log = new LogCapture();
        HouseAdCatalog catalog = HouseAdCatalog.Load(data, log.Log);
        Assert.Empty(log.Errors);
        Assert.NotEmpty(catalog.Cards);
        Assert.NotEmpty(catalog.Banners);
        var sprites = new Inkshield.Engine.Rendering.SpriteLibrary(data, log.Log);
        foreach (HouseAdCreative ad in catalog.Cards.Concat(catalog.Banners))
        {
            Assert.False(string.IsNullOrWhiteSpace(ad.Headline));
            Assert.NotNull(sprites.Find(ad.Sprite));
        }

        // Looked at a second time because the sprite lookups write to the same log, and an error
        // there must fail the test even when a sprite was returned.
        Assert.Empty(log.Errors);
    }
}
