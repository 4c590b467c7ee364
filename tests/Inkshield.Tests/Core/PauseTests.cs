/*
 * Checks how pauses stack on the runtime's clock and how panels take part in them. Each test works
 * on the Time of its own TestWorld, either holding and releasing through Time.Pauses directly or
 * letting a Panel from MakePanel do so by being opened, closed or unloaded. xUnit creates the
 * class anew for each test, so no hold or open panel carries over, and Dispose tears the world
 * down.
 */
using Inkshield.Engine.Core;
using Inkshield.Engine.Timing;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class PauseTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Time Time => _world.Runtime.Time;

    [Fact]
    public void Time_stays_frozen_until_every_holder_has_released_and_then_runs_at_the_scale_it_had()
    {
        object menu = new();
        object focus = new();
        // A scale other than 1 tells restoring the earlier value apart from merely resetting to
        // normal speed.
        Time.TimeScale = 0.5f;

        Time.Pauses.Hold(menu);
        Time.Pauses.Hold(menu);
        Time.Pauses.Hold(focus);
        Assert.Equal(0f, Time.TimeScale);

        // The focus coming back must not resume a game the player paused, nor a second release of it.
        Time.Pauses.Release(focus);
        Time.Pauses.Release(focus);
        Assert.True(Time.Pauses.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        // One release undoes any number of holds by the same holder.
        Time.Pauses.Release(menu);
        Assert.False(Time.Pauses.IsPaused);
        Assert.Equal(0.5f, Time.TimeScale);

        // A release by an object that holds nothing must change neither the pause nor the scale.
        Time.Pauses.Release(new object());
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_pausing_panel_holds_time_while_open_and_lets_go_when_closed_or_unloaded_with_its_scene()
    {
        _world.DefineScene("Next", _ => { });
        Panel panel = MakePanel("Settings", pausesTime: true);
        Panel plain = MakePanel("Prompt", pausesTime: false);

        plain.Open();
        Assert.Equal(1f, Time.TimeScale);

        panel.Open();
        Assert.Equal(0f, Time.TimeScale);
        panel.Close();
        Assert.Equal(1f, Time.TimeScale);

        // Opened by activating its object, as a controller shows a popup: it counts all the same.
        panel.GameObject.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);

        // The panel is still open here, so its hold has to go with its scene or the next one would
        // start frozen.
        _world.Runtime.LoadSceneNow("Next");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Time.Pauses.IsPaused);
    }

    [Fact]
    public void The_topmost_open_panel_is_the_one_opened_last()
    {
        Panel first = MakePanel("First", pausesTime: false);
        Panel second = MakePanel("Second", pausesTime: false);
        var scratch = new List<Panel>();
        Assert.Null(Panel.FindTopmostOpen(_world.Scene, scratch));

        // Opened in the reverse of creation order, so creation order cannot give the expected
        // answer.
        second.Open();
        first.Open();
        Assert.Same(first, Panel.FindTopmostOpen(_world.Scene, scratch));

        first.Close();
        Assert.Same(second, Panel.FindTopmostOpen(_world.Scene, scratch));

        // Opened again, it is on top again.
        first.Open();
        Assert.Same(first, Panel.FindTopmostOpen(_world.Scene, scratch));
    }

    private Panel MakePanel(string name, bool pausesTime)
    {
        GameObject obj = _world.Create(name);
        Panel panel = obj.AddComponent<Panel>();
        panel.pausesTime = pausesTime;
        // Deactivated last, so each test starts with its panels closed.
        obj.SetActive(false);
        return panel;
    }
}
