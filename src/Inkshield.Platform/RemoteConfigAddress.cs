namespace Inkshield.Platform;

/// <summary>
/// Which addresses the remote configuration may be fetched from, first and after each redirect.
/// </summary>
/// <remarks>
/// The values it brings steer the game, so they must come from the server they claim to: HTTPS
/// anywhere; plain HTTP only to this machine (a development server), where nobody sits on the wire.
/// A redirect may never step down from HTTPS to HTTP, and no other scheme (<c>file:</c> above all) is
/// ever followed.
/// </remarks>
internal static class RemoteConfigAddress
{
    /// <param name="address">The address about to be fetched.</param>
    /// <param name="redirectedFrom">The address that redirected to it; null for the first request.</param>
    /// <returns>Null when the address may be fetched, else why not, in words fit for the log (no path or query).</returns>
    public static string? Refusal(Uri address, Uri? redirectedFrom)
    {
        if (!address.IsAbsoluteUri)
        {
            return "the address is not absolute";
        }

        bool https = address.Scheme == Uri.UriSchemeHttps;
        bool http = address.Scheme == Uri.UriSchemeHttp;
        if (!https && !http)
        {
            return $"only http and https addresses are fetched, not {address.Scheme}:";
        }

        if (redirectedFrom is not null && redirectedFrom.Scheme == Uri.UriSchemeHttps && http)
        {
            return $"a redirect from https to plain http ({address.Host}) is not followed";
        }

        if (http && !address.IsLoopback)
        {
            return $"plain http is fetched only from this machine, not from {address.Host}; use https";
        }

        if (address.UserInfo.Length > 0)
        {
            return "an address with a user name or password is not fetched";
        }

        return null;
    }

    /// <summary>What the log may say about an address: its host, never its path or query, which may carry a key.</summary>
    public static string Describe(Uri address)
    {
        return address.IsAbsoluteUri && address.Host.Length > 0 ? address.Host : "(no host)";
    }
}
