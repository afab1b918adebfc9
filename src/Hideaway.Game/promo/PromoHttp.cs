using System.Net;

namespace Hideaway.Game.Promo;

/// <summary>What one GET brought back: the body (when it arrived whole), the status, or why it failed.</summary>
public sealed record HttpFetch(byte[]? Body, int Status, string? Error)
{
    public bool Success => Error == null && Status is >= 200 and <= 299;
}

/// <summary>
/// The one HTTP client of the promotion: http and https only, a time-out over the whole exchange and a cap
/// on every body. Never throws: a failure comes back as <see cref="HttpFetch.Error"/>.
/// </summary>
public static class PromoHttp
{
    /// <summary>Cap of the server's answer.</summary>
    public const int AnswerLimit = 256 * 1024;

    /// <summary>Cap of one picture.</summary>
    public const int PictureLimit = 4 * 1024 * 1024;

    /// <summary>Whole exchange, from connecting to the last byte of the body.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // The handler never follows a redirect to a scheme other than http or https, nor from https to http.
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", "Hideaway" } },
    };

    /// <summary>True for an absolute http or https address without control characters.</summary>
    public static bool IsWebAddress(string? address) =>
        address != null && (IsPlainWebAddress(address) || IsWebAddressByUri(address));

    internal static bool IsWebAddressByUri(string address) =>
        !HasControl(address) && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>
    /// The common plain form, checked without the address parser (whose first use costs a match's end several
    /// milliseconds): "http://" or "https://", a lower-case host name of letters, digits and inner hyphens, an optional
    /// port up to 65535 and an optional path of unreserved characters, '/', '?', '=' and '&amp;'. Every such address
    /// is one the parser accepts; anything else goes to the parser.
    /// </summary>
    internal static bool IsPlainWebAddress(string address)
    {
        if (address.Length > 2000) return false;
        int i;
        if (address.StartsWith("http://", StringComparison.Ordinal)) i = 7;
        else if (address.StartsWith("https://", StringComparison.Ordinal)) i = 8;
        else return false;
        var hostStart = i;
        while (true)
        {
            var label = i;
            while (i < address.Length && (address[i] is >= 'a' and <= 'z' or >= '0' and <= '9' || address[i] == '-')) i++;
            if (i == label || i - label > 63 || address[label] == '-' || address[i - 1] == '-') return false;
            if (i < address.Length && address[i] == '.') { i++; continue; }
            break;
        }
        if (i - hostStart > 253) return false;
        if (i < address.Length && address[i] == ':')
        {
            var port = 0;
            var digits = ++i;
            while (i < address.Length && address[i] is >= '0' and <= '9' && i - digits < 5) port = port * 10 + (address[i++] - '0');
            if (i == digits || address[digits] == '0' || port > 65535) return false;
        }
        if (i == address.Length) return true;
        if (address[i] != '/') return false;
        for (; i < address.Length; i++)
            if (!(address[i] is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || address[i] is '-' or '.' or '_' or '~' or '/' or '?' or '=' or '&'))
                return false;
        return true;
    }

    public static bool HasControl(string s)
    {
        foreach (var c in s)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>GETs <paramref name="address"/> on the thread pool; a body longer than <paramref name="limit"/> fails the fetch.</summary>
    public static Task<HttpFetch> GetAsync(string address, int limit) => Task.Run(() => Get(address, limit));

    private static async Task<HttpFetch> Get(string address, int limit)
    {
        if (!IsWebAddress(address)) return new HttpFetch(null, 0, "only http and https addresses are fetched");
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > limit)
                return new HttpFetch(null, status, $"the body of {declared} bytes is over the limit of {limit}");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > limit) return new HttpFetch(null, status, $"the body is over the limit of {limit} bytes");
                body.Write(buffer, 0, n);
            }
            return new HttpFetch(body.ToArray(), status, null);
        }
        catch (OperationCanceledException) { return new HttpFetch(null, 0, $"no answer within {Timeout.TotalSeconds:0.#} s"); }
        // Whatever a hostile server makes the client throw (a redirect to an address it cannot parse, a broken
        // stream) is a failed fetch, never a crash.
        catch (Exception e) when (e is not OutOfMemoryException) { return new HttpFetch(null, 0, e.Message); }
    }
}
