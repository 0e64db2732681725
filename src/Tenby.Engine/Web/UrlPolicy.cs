namespace Tenby.Engine;

/// <summary>Which addresses the game may hand to a browser: absolute http and https ones only.</summary>
public static class UrlPolicy
{
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>A short, log-safe description of an address (its scheme only, so nothing private is logged).</summary>
    public static string Describe(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "(empty)";
        var colon = url.IndexOf(':');
        return colon > 0 && colon < 16 ? url[..colon] + ":..." : "(not an address)";
    }
}
