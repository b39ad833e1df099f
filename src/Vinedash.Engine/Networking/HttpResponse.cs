using System.Text;

namespace Vinedash.Engine.Networking;

/// <summary>The outcome of one <see cref="CachedHttpClient"/> request. A request never throws:
/// failures without a server answer have <see cref="StatusCode"/> 0 and <see cref="Error"/> set.</summary>
public sealed class HttpResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private string _text;

    internal HttpResponse(string url, int statusCode, byte[] data, bool fromCache, string error,
        IReadOnlyDictionary<string, string> headers)
    {
        Url = url;
        StatusCode = statusCode;
        Data = data ?? Array.Empty<byte>();
        FromCache = fromCache;
        Error = error;
        Headers = headers ?? NoHeaders;
    }

    /// <summary>The address that was requested.</summary>
    public string Url { get; }

    /// <summary>The HTTP status of the answer; 0 when no answer arrived (refused, unknown host, time-out, cancelled).</summary>
    public int StatusCode { get; }

    /// <summary>The body: the received bytes, or the cached bytes for a 304 answer. Never null.</summary>
    public byte[] Data { get; }

    /// <summary>True when the body was served from the on-disk cache after the server answered 304.</summary>
    public bool FromCache { get; }

    /// <summary>Null on success; otherwise a readable reason (time-out, connection refused, "HTTP 404 Not Found", ...).</summary>
    public string Error { get; }

    /// <summary>Response headers (content headers included), case-insensitive names; several values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>True for a 2xx answer, or a 304 answer served from the cache.</summary>
    public bool IsSuccess => Error == null && ((StatusCode >= 200 && StatusCode <= 299) || StatusCode == 304);

    /// <summary>The body as UTF-8 text (a leading byte-order mark is dropped), decoded on first use.</summary>
    public string Text => _text ??= Decode(Data);

    /// <summary>The entity tag of the body, or null.</summary>
    public string ETag => Header("ETag");

    /// <summary>The Last-Modified header of the body, or null.</summary>
    public string LastModified => Header("Last-Modified");

    /// <summary>The content type of the body, or null.</summary>
    public string ContentType => Header("Content-Type");

    /// <summary>A header value by name, or null when absent.</summary>
    public string Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    internal static HttpResponse Failure(string url, string error, int statusCode = 0, byte[] data = null,
        IReadOnlyDictionary<string, string> headers = null)
        => new(url, statusCode, data, false, error, headers);

    private static string Decode(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString()
        => Error == null ? $"{StatusCode} {Url} ({Data.Length} bytes{(FromCache ? ", cached" : "")})" : $"{StatusCode} {Url}: {Error}";
}
