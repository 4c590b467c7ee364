using System.Text;
using System.Text.RegularExpressions;
using Inkshield.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Platform;

public sealed partial class RemoteConfigTests : IDisposable
{
    // The address's query stands for an API key: it must never reach the log.
    private const string Secret = "k3y-SECRET-0042";
    private const string Target = "/config?key=" + Secret;

    // A marker inside refused bodies: the log must never repeat what a server sent.
    private const string BodyMarker = "BODY_MARKER";

    private readonly TemporaryDirectory _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string SavedPath => _dir.File(RemoteConfig.FileName);

    [Fact]
    public async Task A_fetched_object_waits_for_activation_then_persists_and_is_read_back_next_launch()
    {
        using var server = new LoopbackHttpServer(Reply.Json("""{"time_between_ad": "45", "volume": 0.5, "music": true}"""), maxRequests: 1);
        using (RemoteConfig config = Create(server.Address(Target).ToString()))
        {
            config.SetDefaults(new Dictionary<string, object> { ["time_between_ad"] = "60", ["only_default"] = 7 });
            Assert.Equal(RemoteFetchStatus.Pending, config.LastFetchStatus);

            Assert.True(await config.FetchAsync());

            Assert.Equal(RemoteFetchStatus.Success, config.LastFetchStatus);
            Assert.Equal("60", String(config, "time_between_ad"));
            Assert.False(File.Exists(SavedPath));

            Assert.True(config.Activate());

            Assert.Equal("45", String(config, "time_between_ad"));
            Assert.Equal("7", String(config, "only_default"));
            Assert.False(config.Activate());
        }

        using (RemoteConfig nextLaunch = Create(address: null))
        {
            Assert.Equal("45", String(nextLaunch, "time_between_ad"));
            Assert.True(nextLaunch.TryGetNumber("volume", out double volume));
            Assert.Equal(0.5, volume);
            Assert.True(nextLaunch.TryGetBool("music", out bool music));
            Assert.True(music);
            Assert.False(nextLaunch.TryGetString("only_default", out _));
        }

        Assert.Equal([Target], server.Requests);
        Assert.Contains(_log.Infos, line => line.Contains("fetched 3 values from 127.0.0.1", StringComparison.Ordinal));
        Assert.Empty(_log.Errors);
        AssertLogHoldsNoSecret();
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public async Task A_fetch_within_its_cache_expiration_serves_the_last_values_again_and_zero_always_asks_the_server()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 22, 23, 0, 0, TimeSpan.Zero));
        using var server = new LoopbackHttpServer(Reply.Json("""{"time_between_ad": "45"}"""), maxRequests: 3);
        using var config = new RemoteConfig(_dir.Path, _log.Log, Env(server.Address("/").ToString()), clock: clock);

        Assert.True(await config.FetchAsync(TimeSpan.Zero));
        Assert.True(config.Activate());
        clock.Now += TimeSpan.FromMinutes(59);
        Assert.True(await config.FetchAsync(TimeSpan.FromHours(1)));
        Assert.Equal(RemoteFetchStatus.Success, config.LastFetchStatus);
        Assert.True(config.Activate());
        Assert.Single(server.Requests);

        clock.Now += TimeSpan.FromMinutes(2);
        Assert.True(await config.FetchAsync(TimeSpan.FromHours(1)));
        Assert.True(await config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(3, server.Requests.Count);
    }

    public static TheoryData<string, Reply> RefusedAnswers => new()
    {
        { "broken JSON", Reply.Json($$"""{"{{BodyMarker}}": "45" """) },
        { "an array", Reply.Json($"""["{BodyMarker}"]""") },
        { "a string", Reply.Json($"\"{BodyMarker}\"") },
        { "an empty body", Reply.Json("") },
        { "a nested object", Reply.Json($$$"""{"time_between_ad": {"{{{BodyMarker}}}": 1}}""") },
        { "an array value", Reply.Json($$"""{"{{BodyMarker}}": ["45"]}""") },
        { "a null value", Reply.Json($$"""{"ok": "1", "{{BodyMarker}}": null}""") },
        { "a repeated key", Reply.Json($$"""{"{{BodyMarker}}": "1", "{{BodyMarker}}": "2"}""") },
        { "a number past double", Reply.Json($$"""{"{{BodyMarker}}": 1e999}""") },
        { "a comment", Reply.Json($$"""{"{{BodyMarker}}": "1" /* no */}""") },
        { "invalid UTF-8", new Reply(200, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']) },
        { "a server error", new Reply(500, Encoding.UTF8.GetBytes($$"""{"{{BodyMarker}}": "1"}""")) },
        { "not found", new Reply(404, Encoding.UTF8.GetBytes(BodyMarker)) },
    };

    [Theory]
    [MemberData(nameof(RefusedAnswers))]
    public async Task A_refused_answer_changes_nothing(string answer, Reply reply)
    {
        byte[] saved = SaveEarlierLaunch("""{"time_between_ad": "45"}""");
        using var server = new LoopbackHttpServer(reply, maxRequests: 1);
        using RemoteConfig config = Create(server.Address(Target).ToString());

        Assert.False(await config.FetchAsync(), answer);

        Assert.Equal(RemoteFetchStatus.Failure, config.LastFetchStatus);
        Assert.False(config.Activate());
        Assert.Equal("45", String(config, "time_between_ad"));
        Assert.Equal(saved, File.ReadAllBytes(SavedPath));
        Assert.Contains(_log.Lines, line => line.Text.Contains("127.0.0.1", StringComparison.Ordinal));
        Assert.DoesNotContain(BodyMarker, _log.AllText, StringComparison.Ordinal);
        AssertLogHoldsNoSecret();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task The_body_may_be_as_large_as_the_cap_and_not_a_byte_more(int pastCap, bool accepted)
    {
        string prefix = "{\"time_between_ad\": \"45\", \"pad\": \"";
        string suffix = "\"}";
        string body = prefix + new string('x', RemoteConfig.MaxBodyBytes + pastCap - prefix.Length - suffix.Length) + suffix;
        Assert.Equal(RemoteConfig.MaxBodyBytes + pastCap, Encoding.UTF8.GetByteCount(body));

        // Both with the length declared and without, so the cap is checked while reading too.
        foreach (bool declare in new[] { true, false })
        {
            Reply reply = declare
                ? Reply.Json(body)
                : Reply.Json(body) with { OmitLength = true };
            using var server = new LoopbackHttpServer(reply, maxRequests: 1);
            using RemoteConfig config = Create(server.Address(Target).ToString());
            Assert.Equal(accepted, await config.FetchAsync());
        }
    }

    public static TheoryData<string, Reply> HugeAnswers => new()
    {
        // A length far past the cap is refused before any of the body is read.
        { "declared", new Reply(200, new byte[RemoteConfig.MaxBodyBytes * 4], DeclaredLength: 1L << 30) },

        // Without a length, reading stops one byte past the cap; the server is left unable to push
        // the rest.
        { "streamed", new Reply(200, "{\"a\": \""u8.ToArray(), StreamBytes: 256L << 20) },
    };

    [Theory]
    [MemberData(nameof(HugeAnswers))]
    public async Task A_huge_answer_is_refused_without_reading_it_all(string how, Reply reply)
    {
        using var server = new LoopbackHttpServer(reply, maxRequests: 1);
        using RemoteConfig config = Create(server.Address(Target).ToString());

        Assert.False(await config.FetchAsync(), how);

        // What the client did not take stays with the server: socket buffers hold a few MiB at most,
        // far less than what was on offer.
        Assert.True(server.BodyBytesSent < 32L << 20, $"{server.BodyBytesSent} bytes were sent");
        Assert.Single(_log.Errors, line => line.Contains("larger than 64 KiB", StringComparison.Ordinal));
        Assert.False(config.Activate());
    }

    public static TheoryData<string, Reply> SlowAnswers => new()
    {
        { "no answer", Reply.Json("{}") with { Delay = TimeSpan.FromMinutes(2) } },
        { "a body that trickles", new Reply(200, "{\"a\": \""u8.ToArray(), StreamBytes: 1L << 20, TrickleDelay: TimeSpan.FromSeconds(30)) },
    };

    [Theory]
    [MemberData(nameof(SlowAnswers))]
    public async Task A_server_slower_than_the_timeout_fails_the_fetch(string how, Reply reply)
    {
        using var server = new LoopbackHttpServer(reply, maxRequests: 1);
        using RemoteConfig config = Create(server.Address(Target).ToString(), TimeSpan.FromMilliseconds(300));

        Assert.False(await config.FetchAsync(), how);

        Assert.Equal(RemoteFetchStatus.Failure, config.LastFetchStatus);
        Assert.Contains(_log.Infos, line => line.Contains("127.0.0.1 did not answer within 0.3 s", StringComparison.Ordinal));
        AssertLogHoldsNoSecret();
    }

    public static TheoryData<string, bool> RedirectChains => new()
    {
        // Each hop is "/hop/<what>": the server answers it as the name says.
        { "relative:/config", true },
        { "relative:/hop/relative:/hop/relative:/config", true },
        { "relative:/hop/relative:/hop/relative:/hop/relative:/config", false },
        { "absolute:file:///etc/passwd", false },
        { "absolute:ftp://127.0.0.1/config", false },
        { "absolute:http://example.invalid/config", false },
        { "absolute://example.invalid/config", false },
        { "status-301", true },
        { "status-303", true },
        { "status-307", true },
        { "status-308", true },
        { "nowhere", false },
    };

    [Theory]
    [MemberData(nameof(RedirectChains))]
    public async Task Redirects_are_followed_three_times_at_most_and_only_to_allowed_addresses(string chain, bool fetched)
    {
        using var server = new LoopbackHttpServer(Route, maxRequests: 6);
        using RemoteConfig config = Create(server.Address("/hop/" + chain).ToString());
        config.SetDefaults(new Dictionary<string, object> { ["time_between_ad"] = "60" });

        Assert.Equal(fetched, await config.FetchAsync());

        Assert.Equal(fetched, config.Activate());
        Assert.Equal(fetched ? "45" : "60", String(config, "time_between_ad"));
        Assert.Equal(fetched ? 1 : 0, server.Requests.Count(r => r == "/config"));
        if (!fetched)
        {
            Assert.NotEmpty(_log.Errors);
        }

        static Reply Route(string target)
        {
            if (target == "/config")
            {
                return Reply.Json("""{"time_between_ad": "45"}""");
            }

            string what = target["/hop/".Length..];
            if (what.StartsWith("relative:", StringComparison.Ordinal))
            {
                string rest = what["relative:".Length..];
                return Reply.Redirect(rest.StartsWith("/hop/", StringComparison.Ordinal) || rest == "/config" ? rest : "/config");
            }

            if (what.StartsWith("status-", StringComparison.Ordinal))
            {
                return Reply.Redirect("/config", int.Parse(what["status-".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }

            return what.StartsWith("absolute:", StringComparison.Ordinal)
                ? Reply.Redirect(what["absolute:".Length..])
                : new Reply(302, []);
        }
    }

    public static TheoryData<string, string?, bool> AddressRules => new()
    {
        { "https://config.example/c?key=1", null, true },
        { "http://127.0.0.1:8080/c", null, true },
        { "http://127.5.6.7/c", null, true },
        { "http://localhost/c", null, true },
        { "http://[::1]/c", null, true },
        { "http://config.example/c", null, false },
        { "http://10.0.0.2/c", null, false },
        { "file:///etc/passwd", null, false },
        { "ftp://127.0.0.1/c", null, false },
        { "javascript:alert(1)", null, false },
        { "https://user:pass@config.example/c", null, false },
        { "https://other.example/c", "https://config.example/c", true },
        { "https://config.example/c", "http://127.0.0.1/c", true },
        { "http://127.0.0.1/c", "http://localhost/c", true },
        { "http://127.0.0.1/c", "https://config.example/c", false },
        { "http://config.example/c", "https://config.example/c", false },
        { "file:///etc/passwd", "https://config.example/c", false },
    };

    [Theory]
    [MemberData(nameof(AddressRules))]
    public void Https_goes_anywhere_plain_http_only_to_this_machine_and_never_down_from_https(string address, string? from, bool allowed)
    {
        string? refusal = RemoteConfigAddress.Refusal(new Uri(address), from is null ? null : new Uri(from));

        Assert.Equal(allowed, refusal is null);
        if (refusal is not null)
        {
            Assert.DoesNotContain("/c", refusal, StringComparison.Ordinal);
        }
    }

    // No address at all is no error, a build without remote configuration; one the fetch may not
    // use is one error line, which keeps the address's secret out.
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("file:///etc/passwd?key=" + Secret, 1)]
    [InlineData("ftp://127.0.0.1/config?key=" + Secret, 1)]
    [InlineData("http://config.example/config?key=" + Secret, 1)]
    [InlineData("config.example/config?key=" + Secret, 1)]
    [InlineData("/config?key=" + Secret, 1)]
    public async Task Without_an_allowed_address_the_fetch_fails_at_once_and_the_defaults_stay(string? setting, int errors)
    {
        using RemoteConfig config = Create(setting);
        config.SetDefaults(new Dictionary<string, object> { ["time_between_ad"] = "60" });

        Task<bool> fetch = config.FetchAsync();

        Assert.True(fetch.IsCompleted);
        Assert.False(await fetch);
        Assert.Equal(RemoteFetchStatus.Failure, config.LastFetchStatus);
        Assert.Equal("60", String(config, "time_between_ad"));
        Assert.Equal(errors, _log.Errors.Count);
        AssertLogHoldsNoSecret();
    }

    [Fact]
    public async Task A_fetch_cancelled_by_its_caller_throws_and_changes_nothing()
    {
        using var server = new LoopbackHttpServer(Reply.Json("{\"a\": \"1\"}") with { Delay = TimeSpan.FromMinutes(2) }, maxRequests: 1);
        using RemoteConfig config = Create(server.Address(Target).ToString());
        using var cancel = new CancellationTokenSource();

        Task<bool> fetch = config.FetchAsync(cancel.Token);
        cancel.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fetch);
        Assert.Equal(RemoteFetchStatus.Failure, config.LastFetchStatus);
        Assert.False(config.Activate());
    }

    [Theory]
    [InlineData("{\"time_between_ad\": \"45\"")]
    [InlineData("[\"45\"]")]
    [InlineData("{\"time_between_ad\": [45]}")]
    [InlineData("")]
    public void A_corrupt_saved_file_is_set_aside_with_one_error_and_the_defaults_apply(string contents)
    {
        SaveEarlierLaunch(contents);

        using RemoteConfig config = Create(address: null);
        config.SetDefaults(new Dictionary<string, object> { ["time_between_ad"] = "60" });

        Assert.Equal("60", String(config, "time_between_ad"));
        string error = Assert.Single(_log.Errors);
        Assert.Contains(SavedPath, error);
        Assert.False(File.Exists(SavedPath));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path), f => CorruptName().IsMatch(Path.GetFileName(f)));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_fifo_as_the_saved_file_is_set_aside_without_opening_it()
    {
        using (System.Diagnostics.Process mkfifo = System.Diagnostics.Process.Start("mkfifo", SavedPath))
        {
            await mkfifo.WaitForExitAsync();
        }

        Task<RemoteConfig> opening = Task.Run(() => Create(address: null));
        try
        {
            // A TimeoutException here: the start waited on the FIFO for a writer.
            (await opening.WaitAsync(TimeSpan.FromSeconds(20))).Dispose();
        }
        finally
        {
            if (!opening.IsCompleted)
            {
                // Lets the stuck open return, so the failed test leaves no thread behind.
                using var writer = new FileStream(SavedPath, FileMode.Open, FileAccess.Write);
            }
        }

        Assert.Contains($"{SavedPath} is not usable (empty, or not a regular file); moved it to ", Assert.Single(_log.Errors), StringComparison.Ordinal);
        Assert.False(Path.Exists(SavedPath));
    }

    [Fact]
    public async Task Values_that_cannot_be_saved_stay_active_for_the_run_with_one_error()
    {
        string blocked = _dir.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var server = new LoopbackHttpServer(Reply.Json("""{"time_between_ad": "30"}"""), maxRequests: 1);
        using var config = new RemoteConfig(Path.Combine(blocked, "data"), _log.Log, Env(server.Address(Target).ToString()));

        Assert.True(await config.FetchAsync());
        Assert.True(config.Activate());

        Assert.Equal("30", String(config, "time_between_ad"));
        Assert.Contains("cannot save", Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    public static TheoryData<string, string?, double?, bool?> Readings => new()
    {
        // saved JSON value, as text, as a number, as a boolean
        { "\"45\"", "45", 45d, null },
        { "\" 2.5e1 \"", " 2.5e1 ", 25d, null },
        { "\"1,5\"", "1,5", null, null },
        { "\"True\"", "True", null, true },
        { "\"soon\"", "soon", null, null },
        { "45", "45", 45d, null },
        { "0.1", "0.1", 0.1, null },
        { "-3e-2", "-0.03", -0.03, null },
        { "false", "false", null, false },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Every_value_reads_as_text_and_as_a_number_or_boolean_where_it_holds_one(string saved, string? text, double? number, bool? boolean)
    {
        SaveEarlierLaunch($$"""{"k": {{saved}}}""");
        using RemoteConfig config = Create(address: null);

        // A default of another type must not show through a saved value.
        config.SetDefaults(new Dictionary<string, object> { ["k"] = 99 });

        Assert.Equal(text, config.TryGetString("k", out string s) ? s : null);
        Assert.Equal(number, config.TryGetNumber("k", out double d) ? d : null);
        Assert.Equal(boolean, config.TryGetBool("k", out bool b) ? b : null);
        Assert.False(config.TryGetString("missing", out _));
    }

    [Theory]
    [InlineData("a date")]
    [InlineData("a list")]
    [InlineData("infinity")]
    public void Defaults_of_other_kinds_are_refused(string kind)
    {
        object value = kind switch
        {
            "a date" => DateTime.UnixEpoch,
            "a list" => new List<int> { 1 },
            _ => double.PositiveInfinity,
        };
        using RemoteConfig config = Create(address: null);

        Assert.Throws<ArgumentException>(() => config.SetDefaults(new Dictionary<string, object> { ["k"] = value }));
    }

    private RemoteConfig Create(string? address, TimeSpan? timeout = null)
    {
        return new RemoteConfig(_dir.Path, _log.Log, Env(address), timeout);
    }

    private static Func<string, string?> Env(string? address)
    {
        return name => name == RemoteConfig.UrlVariable ? address : null;
    }

    private byte[] SaveEarlierLaunch(string contents)
    {
        File.WriteAllText(SavedPath, contents);
        return File.ReadAllBytes(SavedPath);
    }

    private static string String(RemoteConfig config, string key)
    {
        Assert.True(config.TryGetString(key, out string value), $"no value for {key}");
        return value;
    }

    private void AssertLogHoldsNoSecret()
    {
        Assert.DoesNotContain(Secret, _log.AllText, StringComparison.Ordinal);
        Assert.DoesNotContain("/config", _log.AllText, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^remote-config\.json\.corrupt-\d{8}T\d{6}Z$")]
    private static partial Regex CorruptName();
}
