using System.Net.Http;

namespace Zantor.Client.Online;

/// <summary>Builds the HTTP clients of the online managers. Their time-outs are the managers' own, on an
/// injectable clock, so the client itself never times out.</summary>
internal static class ZTHttpClients
{
    public static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            UseCookies = false,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>A 32-bit millisecond tick of the clock that wraps like the system's tick count.</summary>
    public static int TickMs(TimeProvider clock) =>
        unchecked((int)(long)clock.GetElapsedTime(0).TotalMilliseconds);

    /// <summary>The address of a request: addresses come from servers and scripts, so only absolute
    /// "http" and "https" addresses are taken.</summary>
    public static Uri WebAddress(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Only http and https addresses are requested, not \"{uri.Scheme}\".", nameof(url));
        return uri;
    }
}
