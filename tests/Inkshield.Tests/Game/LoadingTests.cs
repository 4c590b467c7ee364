/*
 * Tests the loading cover, the services that survive scene loads, and the level controller's
 * stroke and win handling. Both classes launch a one-level game in their constructor and dispose
 * it afterwards; xUnit creates a new instance per test, so no test sees another's game. Callbacks
 * note the time or state at which they ran, and the tests step the clock to the frame in question
 * and compare.
 */
using Inkshield.Engine.Haptics;
using Inkshield.Engine.UI;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class LoadingTests : IDisposable
{
    private readonly GameFixture _game = new(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) });

    public LoadingTests() => _game.Launch(1, ["T"]);

    public void Dispose() => _game.Dispose();

    private LoadingController Loading => LoadingController.instances!;

    /// <summary>
    /// Without an ad the callback comes after 0.25 s; with one, half a second is added, giving 0.75
    /// s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25)]
    [InlineData(true, 0.75)]
    public void Show_loading_calls_back_when_the_cover_is_up_and_half_a_second_later_before_an_ad(bool isShowads, double after)
    {
        double? calledAt = null;
        double start = _game.Now;
        Loading.ShowLoading(() => calledAt = _game.Now, isShowads);
        Assert.True(Loading.loading!.GameObject.ActiveSelf);

        _game.RunUntil(start + 1.5);
        // Rounded because the clock is a sum of frame times. A callback that never ran leaves
        // calledAt null, and reading Value then throws and fails the test.
        Assert.Equal(after, Math.Round(calledAt!.Value - start, 4));
        Assert.Equal(1f, Loading.loading.opacity);
    }

    [Fact]
    public void Hide_loading_calls_back_while_the_cover_still_shows_then_hides_it()
    {
        Loading.ShowLoading(null, false);
        _game.RunUntil(_game.Now + 0.5);
        // Three states matter: null means not called yet, true means called under a visible cover,
        // false means called too late.
        bool? coverShownInCallback = null;
        Loading.HideLoading(() => coverShownInCallback = Loading.loading!.GameObject.ActiveSelf);
        // Stops one frame before 0.1 s, so the single frame that follows must both run the
        // callback and hide the cover, in that order.
        _game.RunUntil(_game.Now + 0.1 - GameFixture.FrameTime);
        Assert.Null(coverShownInCallback);

        _game.Frames(1);
        Assert.True(coverShownInCallback);
        Assert.False(Loading.loading!.GameObject.ActiveSelf);
        Assert.Equal(0f, Loading.loading.opacity);
    }

    [Fact]
    public void The_loading_label_cycles_its_dots_every_fifth_of_a_second()
    {
        Loading.ChangScenes();
        Text label = Loading.loading!.GameObject.GetComponentInChildren<Text>()!;
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            _game.Frames(1);
            // A text is recorded when it differs from the last one, so the frames it stays up
            // collapse into one entry and the list shows the order of changes.
            if (seen.Count == 0 || seen[^1] != label.text)
            {
                seen.Add(label.text);
            }
        }

        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading"], seen.GetRange(0, 5));
        // Whether a sixth text appears within the 60 frames depends on where the first change
        // falls, so both counts pass.
        Assert.True(seen.Count is 5 or 6, string.Join(" | ", seen));
    }

    [Fact]
    public void The_services_and_the_level_list_outlive_scene_loads()
    {
        LoadingController loading = Loading;
        SoundController sound = SoundController.instances!;
        // Held from before the restart, so the old controller can be shown to be destroyed while
        // the two services remain the same objects.
        GameController firstController = _game.Controller;
        _game.Controller.RestartLevel();
        _game.RunUntil(_game.Now + 0.5);

        Assert.Same(loading, LoadingController.instances);
        Assert.Same(sound, SoundController.instances);
        Assert.Equal(["T"], loading.levels);
        Assert.NotSame(firstController, _game.Controller);
        Assert.True(firstController.IsDestroyed);
    }
}

public sealed class LevelControllerTests : IDisposable
{
    private readonly GameFixture _game = new(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) });
    private readonly List<string> _heard = new();

    public LevelControllerTests()
    {
        _game.Launch(1, ["T"]);
        // Runs well into the level, so the strokes and wins below do not fall in its opening
        // moments.
        _game.RunUntil(1);
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private LevelController Level => _game.Controller.levelController!;

    private void OnFirst() => _heard.Add("first");

    private void OnSecond() => _heard.Add("second");

    [Fact]
    public void The_first_stroke_hides_the_tutorial_and_later_strokes_change_nothing()
    {
        Inkshield.Engine.Core.GameObject tut = Level.tut!;
        Assert.True(tut.ActiveSelf);
        _game.Draw(new System.Numerics.Vector2(-2f, 2f));
        Assert.False(tut.ActiveSelf);

        tut.SetActive(false);
        _game.Draw(new System.Numerics.Vector2(-2f, 2f));
        Assert.False(tut.ActiveSelf);
    }

    [Fact]
    public void Win_tells_the_subscribers_in_order_every_time_and_the_controller_decides_once()
    {
        Level.Win();
        Assert.Empty(_heard);
        Assert.Equal(["win"], _game.NamesOf(GameController.VerdictEventKind));

        // The handlers join and leave between three wins: the first win has no listener, the
        // second reaches both in order of subscription, the third reaches OnSecond alone. That
        // gives first, second, second. The haptic fires with each of the three, but the verdict is
        // recorded once.
        LevelController.winAction += OnFirst;
        LevelController.winAction += OnSecond;
        Level.Win();
        LevelController.winAction -= OnFirst;
        Level.Win();

        Assert.Equal(["first", "second", "second"], _heard);
        Assert.Equal(["win"], _game.NamesOf(GameController.VerdictEventKind));
        Assert.Equal(3, _game.TimesOf("haptic", nameof(HapticKind.Success)).Count);
    }
}
