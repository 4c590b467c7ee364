using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Platform;
using Inkshield.Platform.Ads;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void A_runtime_nobody_plugged_services_into_makes_them_once_with_the_ad_network_as_its_frame_hook()
    {
        using var world = new TestWorld();
        Assert.Null(world.Runtime.Services.Find<PlatformServices>());
        Assert.Empty(world.Runtime.FrameHooks);

        AdNetwork ads = world.Runtime.Ads;

        Assert.Same(world.Runtime.Services.Find<PlatformServices>(), PlatformServices.Of(world.Runtime));
        Assert.Same(ads, world.Runtime.Ads);
        Assert.Same(ads, Assert.Single(world.Runtime.FrameHooks));
        Assert.IsType<RecordingOpener>(world.Runtime.Opener);
    }

    [Fact]
    public void Services_are_plugged_in_once()
    {
        using var world = new TestWorld();
        PlatformServices.Attach(world.Runtime, new PlatformServicesOptions());
        Assert.Throws<InvalidOperationException>(() => PlatformServices.Attach(world.Runtime, new PlatformServicesOptions()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_screen_ad_closes_by_itself_only_where_no_player_is(bool unattended)
    {
        using var log = new LogCapture();
        using var runtime = new Runtime(new RuntimeOptions { Log = log.Log, Unattended = unattended, RethrowExceptions = true });
        InterstitialAd ad = runtime.Ads.CreateInterstitial("house/1");
        ad.LoadAd(new AdRequest());
        for (int i = 0; i < 60 && !ad.IsLoaded(); i++)
        {
            runtime.Frame(HeadlessHost.FrameTime);
        }

        Assert.True(ad.IsLoaded());
        ad.Show();
        int frames = (int)MathF.Ceiling(AdNetworkOptions.UnattendedCloseSeconds / HeadlessHost.FrameTime) + 10;
        for (int i = 0; i < frames; i++)
        {
            runtime.Frame(HeadlessHost.FrameTime);
        }

        Assert.Equal(unattended, runtime.Ads.OnScreen is null);
    }
}
