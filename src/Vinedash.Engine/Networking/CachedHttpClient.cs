using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Vinedash.Engine.Networking;

/// <summary>
/// An HTTP GET client with an on-disk response cache. Every request is revalidated with the cached validators
/// (<c>If-None-Match</c>, <c>If-Modified-Since</c>); a <c>304</c> answer is served from the cached body and flagged
/// <see cref="HttpResponse.FromCache"/>, a <c>200</c> answer replaces the cached copy atomically.
/// Requests are bounded by <see cref="Timeout"/> (connection, headers and body together) and never throw:
/// failures come back as responses with <see cref="HttpResponse.Error"/> set. Safe for concurrent requests.
/// </summary>
public sealed class CachedHttpClient : IDisposable
{
    /// <summary>The default bound of one request.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The default largest body accepted (64 MiB).</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly HttpCacheStore _cache;
    private volatile bool _disposed;

    /// <param name="cacheDirectory">Folder of the cache files; created when the first answer is stored.</param>
    /// <param name="timeout">Bound of one request; null for <see cref="DefaultTimeout"/>.</param>
    /// <param name="maxResponseBytes">Bodies longer than this fail instead of filling memory.</param>
    public CachedHttpClient(string cacheDirectory, TimeSpan? timeout = null, long maxResponseBytes = DefaultMaxResponseBytes)
    {
        if (string.IsNullOrEmpty(cacheDirectory)) throw new ArgumentException("A cache directory is required.", nameof(cacheDirectory));
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "The timeout must be positive.");
        if (maxResponseBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxResponseBytes));
        MaxResponseBytes = maxResponseBytes;
        _cache = new HttpCacheStore(cacheDirectory);
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        };
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Vinedash", Application.Version ?? "1.0"));
    }

    /// <summary>The bound of one request, from sending to the last byte of the body.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The largest body accepted.</summary>
    public long MaxResponseBytes { get; }

    /// <summary>The folder holding the cache files.</summary>
    public string CacheDirectory => _cache.Directory;

    /// <summary>Requests <paramref name="url"/> (http or https only). Completes on a thread-pool thread; never throws.</summary>
    public Task<HttpResponse> GetAsync(string url, CancellationToken ct = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult(HttpResponse.Failure(url, $"Unsupported address '{url}': only http and https are allowed"));
        if (_disposed)
            return Task.FromResult(HttpResponse.Failure(url, "The HTTP client has been disposed"));
        // Cache reads touch the disk: keep them off the caller's (main) thread.
        return Task.Run(() => SendAsync(url, uri, ct));
    }

    private async Task<HttpResponse> SendAsync(string url, Uri uri, CancellationToken ct)
    {
        using var timeoutCts = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, timeoutCts.Token);
        try
        {
            ct.ThrowIfCancellationRequested();
            HttpCacheEntry cached = _cache.Read(url);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (cached != null)
            {
                if (!string.IsNullOrEmpty(cached.ETag)) request.Headers.TryAddWithoutValidation("If-None-Match", cached.ETag);
                if (!string.IsNullOrEmpty(cached.LastModified)) request.Headers.TryAddWithoutValidation("If-Modified-Since", cached.LastModified);
            }

            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var headers = CollectHeaders(response);

            if (status == 304)
            {
                if (cached == null)
                    return HttpResponse.Failure(url, "HTTP 304 Not Modified without a cached copy", status, null, headers);
                return new HttpResponse(url, status, cached.Body, true, null, MergeCachedHeaders(cached, headers));
            }

            long? declared = response.Content.Headers.ContentLength;
            if (declared > MaxResponseBytes)
                return HttpResponse.Failure(url, $"Response too large ({declared} bytes, limit {MaxResponseBytes})", status, null, headers);
            byte[] body = await ReadBodyAsync(response.Content, linked.Token).ConfigureAwait(false);
            if (body == null)
                return HttpResponse.Failure(url, $"Response too large (over {MaxResponseBytes} bytes)", status, null, headers);

            if (status >= 200 && status <= 299)
            {
                if (status == 200) UpdateCache(url, cached, headers, body);
                return new HttpResponse(url, status, body, false, null, headers);
            }
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
            return HttpResponse.Failure(url, $"HTTP {status}{reason}", status, body, headers);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return HttpResponse.Failure(url, "Request cancelled");
        }
        catch (OperationCanceledException) when (timeoutCts.IsCancellationRequested)
        {
            return HttpResponse.Failure(url, $"Request timed out after {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e)
        {
            return HttpResponse.Failure(url, Describe(e));
        }
        catch (Exception e)
        {
            return HttpResponse.Failure(url, $"Request failed: {e.Message}");
        }
    }

    private void UpdateCache(string url, HttpCacheEntry previous, Dictionary<string, string> headers, byte[] body)
    {
        headers.TryGetValue("ETag", out var etag);
        headers.TryGetValue("Last-Modified", out var lastModified);
        headers.TryGetValue("Content-Type", out var contentType);
        headers.TryGetValue("Cache-Control", out var cacheControl);
        bool noStore = cacheControl != null && cacheControl.Contains("no-store", StringComparison.OrdinalIgnoreCase);
        if (noStore || (string.IsNullOrEmpty(etag) && string.IsNullOrEmpty(lastModified)))
        {
            // Nothing to revalidate with: an older copy would only go stale.
            if (previous != null) _cache.Remove(url);
            return;
        }
        _cache.Write(new HttpCacheEntry { Url = url, ETag = etag, LastModified = lastModified, ContentType = contentType, Body = body });
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        return headers;
    }

    private static Dictionary<string, string> MergeCachedHeaders(HttpCacheEntry cached, Dictionary<string, string> fresh)
    {
        var merged = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!string.IsNullOrEmpty(cached.ETag)) merged["ETag"] = cached.ETag;
        if (!string.IsNullOrEmpty(cached.LastModified)) merged["Last-Modified"] = cached.LastModified;
        if (!string.IsNullOrEmpty(cached.ContentType)) merged["Content-Type"] = cached.ContentType;
        foreach (var kv in fresh)
        {
            // A 304 carries no body: its length headers describe nothing useful.
            if (kv.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            merged[kv.Key] = kv.Value;
        }
        merged["Content-Length"] = cached.Body.Length.ToString(CultureInfo.InvariantCulture);
        return merged;
    }

    private static string Describe(HttpRequestException e)
    {
        string inner = e.InnerException?.Message;
        return string.IsNullOrEmpty(inner) || e.Message.Contains(inner, StringComparison.Ordinal)
            ? $"Request failed: {e.Message}"
            : $"Request failed: {e.Message} ({inner})";
    }

    /// <summary>Drops the cached copy of <paramref name="url"/>, so the next request fetches it whole (a copy that
    /// turned out to be bad content must not be revalidated into use again).</summary>
    public void Forget(string url) => _cache.Remove(url);

    /// <summary>Releases the connections. Requests made afterwards fail with an error response.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _http.Dispose();
    }
}
