using System.Net;
using System.Net.Http.Headers;
using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>
/// The HTTP side of remote configuration: which address may be asked, how redirects, the size cap
/// and the timeout are kept, and what a server's answer must be to count.
/// </summary>
/// <remarks>
/// Every problem is described by the server's host only: the address's path and query may carry a
/// key, and the body is never repeated. Thread-safe: fetches may overlap.
/// </remarks>
internal sealed class RemoteConfigFetcher : IDisposable
{
    private readonly object _gate = new();
    private readonly Func<string, string?> _getEnv;
    private readonly TimeSpan _timeout;

    // Made by the first fetch that has an address (guarded by _gate): the HTTP stack costs a launch
    // without one over a megabyte for nothing.
    private HttpClient? _http;

    public RemoteConfigFetcher(Func<string, string?> getEnv, TimeSpan timeout)
    {
        _getEnv = getEnv;
        _timeout = timeout;
    }

    /// <summary>The address to fetch from; false with the line to log, and its level, when there is none to ask.</summary>
    public bool TryGetAddress(out Uri address, out LogLevel level, out string refusal)
    {
        address = null!;
        string? setting = _getEnv(RemoteConfig.UrlVariable);
        if (string.IsNullOrEmpty(setting))
        {
            level = LogLevel.Info;
            refusal = $"remote configuration: {RemoteConfig.UrlVariable} is not set; using the saved and default values";
            return false;
        }

        // The setting itself is not logged: it may carry a key.
        level = LogLevel.Error;
        if (!Uri.TryCreate(setting, UriKind.Absolute, out Uri? parsed))
        {
            refusal = $"remote configuration: {RemoteConfig.UrlVariable} is not an absolute http or https address";
            return false;
        }

        if (RemoteConfigAddress.Refusal(parsed, redirectedFrom: null) is { } why)
        {
            refusal = $"remote configuration: {RemoteConfig.UrlVariable} refused: {why}";
            return false;
        }

        address = parsed;
        refusal = "";
        return true;
    }

    /// <summary>Asks <paramref name="address"/> for the values, within the timeout. Never throws for the network or the server.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> was cancelled.</exception>
    public async Task<RemoteFetchOutcome> FetchAsync(Uri address, CancellationToken cancellationToken)
    {
        string host = RemoteConfigAddress.Describe(address);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(_timeout);
        try
        {
            return await FetchFromAsync(address, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return RemoteFetchOutcome.Failed(LogLevel.Info, $"{host} did not answer within {_timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException ex)
        {
            return RemoteFetchOutcome.Failed(LogLevel.Info, $"cannot fetch from {host} ({Describe(ex)})");
        }
        catch (IOException)
        {
            return RemoteFetchOutcome.Failed(LogLevel.Info, $"the connection to {host} broke off");
        }
    }

    public void Dispose()
    {
        HttpClient? http;
        lock (_gate)
        {
            http = _http;
        }

        http?.Dispose();
    }

    private HttpClient Client()
    {
        lock (_gate)
        {
            return _http ??= CreateClient(_timeout);
        }
    }

    private static HttpClient CreateClient(TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            // Each hop is checked by hand: the handler would follow any of them.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = timeout,
            MaxResponseHeadersLength = 16,
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = timeout };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return client;
    }
    private async Task<RemoteFetchOutcome> FetchFromAsync(Uri address, CancellationToken cancellationToken)
    {
        Uri current = address;
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            using HttpResponseMessage response = await Client()
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken)
                .ConfigureAwait(false);

            if (IsRedirect(response.StatusCode))
            {
                Uri? location = response.Headers.Location;
                if (location is null)
                {
                    return RemoteFetchOutcome.Failed(LogLevel.Error, $"{RemoteConfigAddress.Describe(current)} redirected without saying where");
                }

                if (redirects == RemoteConfig.MaxRedirects)
                {
                    return RemoteFetchOutcome.Failed(LogLevel.Error, $"more than {RemoteConfig.MaxRedirects} redirects from {RemoteConfigAddress.Describe(address)}");
                }

                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                string? refusal = RemoteConfigAddress.Refusal(next, current);
                if (refusal is not null)
                {
                    return RemoteFetchOutcome.Failed(LogLevel.Error, $"refused a redirect from {RemoteConfigAddress.Describe(current)}: {refusal}");
                }

                current = next;
                continue;
            }

            string host = RemoteConfigAddress.Describe(current);
            if (!response.IsSuccessStatusCode)
            {
                return RemoteFetchOutcome.Failed(LogLevel.Info, $"{host} answered {(int)response.StatusCode}");
            }

            byte[]? body = await ReadCappedAsync(response.Content, cancellationToken).ConfigureAwait(false);
            if (body is null)
            {
                return RemoteFetchOutcome.Failed(LogLevel.Error, $"the answer from {host} is larger than {RemoteConfig.MaxBodyBytes / 1024} KiB");
            }

            string? problem = RemoteConfigDocument.TryParse(body, out Dictionary<string, object> values);
            if (problem is not null)
            {
                return RemoteFetchOutcome.Failed(LogLevel.Error, $"refused the answer from {host}: {problem}");
            }

            return RemoteFetchOutcome.Fetched(values);
        }
    }

    private static bool IsRedirect(HttpStatusCode status)
    {
        return status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
    }

    /// <returns>The body, or null as soon as it proves longer than <see cref="RemoteConfig.MaxBodyBytes"/>.</returns>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength is long declared && declared > RemoteConfig.MaxBodyBytes)
        {
            return null;
        }

        // One byte past the cap is enough to know the body is too long; the rest is never read.
        byte[] buffer = new byte[RemoteConfig.MaxBodyBytes + 1];
        int length = 0;
        Stream stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }
        }

        return length > RemoteConfig.MaxBodyBytes ? null : buffer.AsSpan(0, length).ToArray();
    }

    private static string Describe(HttpRequestException ex)
    {
        // The error's category, not its message: messages can quote the address.
        return ex.StatusCode is HttpStatusCode status ? $"status {(int)status}" : ex.HttpRequestError.ToString();
    }
}
