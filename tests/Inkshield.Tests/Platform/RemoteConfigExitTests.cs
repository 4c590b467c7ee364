using Inkshield.Engine.Services;
using Inkshield.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Platform;

/// <summary>
/// The remote configuration at the game's exit: work still under way ends, and says how, while the
/// log is open, and no save is left half done.
/// </summary>
[Collection(AtomicFileHookCollection.Name)]
public sealed class RemoteConfigExitTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly TemporaryDirectory _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        AtomicFile.AfterTempWritten = null;
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public async Task A_fetch_under_way_at_the_exit_is_stopped_and_its_one_line_is_logged_before_the_exit_ends()
    {
        using var server = new LoopbackHttpServer(Reply.Json("{\"a\": \"1\"}") with { Delay = TimeSpan.FromMinutes(2) }, maxRequests: 1);
        var config = new RemoteConfig(_dir.Path, _log.Log, Env(server.Address("/config").ToString()));

        Task<bool> fetch = config.FetchAsync();
        config.Dispose();

        // Ended within the exit, not later by its 10 s timeout on a closed log.
        Assert.True(fetch.IsCompleted);
        Assert.False(await fetch);
        Assert.Equal(RemoteFetchStatus.Failure, config.LastFetchStatus);
        Assert.Equal(
            ["remote configuration: the fetch from 127.0.0.1 was stopped by the exit; the values stay as they were"],
            _log.Lines.Select(l => l.Text).Where(t => t.StartsWith("remote configuration", StringComparison.Ordinal)));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public async Task An_activation_writing_its_file_is_waited_for_until_it_ends()
    {
        using var server = new LoopbackHttpServer(Reply.Json("""{"time_between_ad": "45"}"""), maxRequests: 1);
        using var config = new RemoteConfig(_dir.Path, _log.Log, Env(server.Address("/config").ToString()));
        Assert.True(await config.FetchAsync());

        string saved = Path.Combine(_dir.Path, RemoteConfig.FileName);
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        AtomicFile.AfterTempWritten = target =>
        {
            // Other tests' writes run this hook on their threads too: only ours is held.
            if (target == saved)
            {
                writing.Set();
                release.Wait(Bound);
            }
        };

        Task<bool> activation = config.ActivateAsync();
        Assert.True(writing.Wait(Bound), "the activation never wrote its file");
        Assert.False(config.WaitUntilIdle(TimeSpan.Zero));

        release.Set();
        Assert.True(config.WaitUntilIdle(Bound));
        Assert.True(activation.IsCompleted);
        Assert.True(File.Exists(saved));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    private static Func<string, string?> Env(string address)
    {
        return name => name == RemoteConfig.UrlVariable ? address : null;
    }
}
