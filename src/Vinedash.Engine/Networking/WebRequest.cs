using System.Collections.Concurrent;
using System.Text;

namespace Vinedash.Engine.Networking;

/// <summary>
/// Fetches a file or a web address in the background: <c>http://</c> and <c>https://</c> through one shared
/// <see cref="CachedHttpClient"/> (cache folder <c>&lt;data&gt;/cache/http</c>, time-out from the setting
/// "httpTimeoutSeconds", 10 by default), <c>file://</c> addresses and plain paths from disk.
/// The request never throws: failures set <see cref="Error"/>. Completion is delivered on the main thread, at the
/// start of step 4 of the frame (before the frame calls), so a frame routine can <c>yield return request</c> and a
/// <see cref="AsyncOperation.Completed"/> listener runs on the game's thread; a request is never done before the
/// frame after it started.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    private static readonly object _clientLock = new();
    private static CachedHttpClient _client;
    private static string _clientFolder;
    private static TimeSpan _clientTimeout;
    private string _text;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>The body, empty until done or on failure. Never null.</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= Decode(Data);

    /// <summary>Null on success, else a readable reason.</summary>
    public string Error { get; private set; }

    /// <summary>HTTP status (200 for a file read); 0 when nothing answered (refused, time-out, missing file).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>True when the body came from the cache after the server answered "not modified".</summary>
    public bool FromCache { get; private set; }

    /// <summary>True once done without an error.</summary>
    public bool IsSuccess => IsDone && Error is null;

    /// <summary>Starts fetching <paramref name="url"/>.</summary>
    public static WebRequest Get(string url)
    {
        var host = EngineHost.Require();
        var request = new WebRequest(url);
        var queue = host.WebCompletions;
        if (string.IsNullOrWhiteSpace(url))
        {
            queue.Post(request, r => r.Fail(0, "No address given"));
            return request;
        }
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            var client = SharedClient();
            queue.BeginBackground();
            client.GetAsync(url).ContinueWith(t =>
            {
                var resp = t.IsCompletedSuccessfully ? t.Result : HttpResponse.Failure(url, t.Exception?.GetBaseException().Message ?? "Request failed");
                queue.Post(request, r => r.FinishHttp(resp));
                queue.EndBackground();
            }, TaskScheduler.Default);
            return request;
        }
        string path;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                queue.Post(request, r => r.Fail(0, $"Malformed file address '{url}'"));
                return request;
            }
            path = uri.LocalPath;
        }
        else if (url.Contains("://"))
        {
            queue.Post(request, r => r.Fail(0, $"Unsupported address '{url}': only http, https and file are allowed"));
            return request;
        }
        else path = url;
        // Files are read at once, so that a build from shipped files repeats frame for frame; the result is still
        // delivered at the next drain like every other request.
        try
        {
            var bytes = File.ReadAllBytes(path);
            queue.Post(request, r => r.Succeed(bytes, 200, false));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            queue.Post(request, r => r.Fail(0, $"File not found: {path}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            queue.Post(request, r => r.Fail(0, $"Cannot read {path}: {e.Message}"));
        }
        return request;
    }

    /// <summary>The client every http request goes through; rebuilt when the data folder or the time-out setting changed.</summary>
    public static CachedHttpClient SharedClient()
    {
        lock (_clientLock)
        {
            string folder = Path.Combine(Application.PersistentDataPath, "cache", "http");
            float seconds = Settings.GetFloat("httpTimeoutSeconds", 10f, Limits.MinHttpTimeoutSeconds, Limits.MaxHttpTimeoutSeconds);
            var timeout = TimeSpan.FromSeconds(seconds);
            if (_client is null || _clientFolder != folder || _clientTimeout != timeout)
            {
                _client?.Dispose();
                _client = new CachedHttpClient(folder, timeout);
                _clientFolder = folder;
                _clientTimeout = timeout;
            }
            return _client;
        }
    }

    /// <summary>Disposes the shared client; the next request makes a new one.</summary>
    public static void ResetSharedClient()
    {
        lock (_clientLock)
        {
            _client?.Dispose();
            _client = null;
            _clientFolder = null;
        }
    }

    private void FinishHttp(HttpResponse resp)
    {
        ResponseCode = resp.StatusCode;
        FromCache = resp.FromCache;
        Data = resp.Data ?? Array.Empty<byte>();
        Error = resp.IsSuccess ? null : resp.Error ?? $"HTTP {resp.StatusCode}";
        Complete();
    }

    private void Succeed(byte[] data, long code, bool fromCache)
    {
        Data = data;
        ResponseCode = code;
        FromCache = fromCache;
        Complete();
    }

    private void Fail(long code, string error)
    {
        ResponseCode = code;
        Error = error;
        Complete();
    }

    private static string Decode(byte[] data)
    {
        if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF) return Encoding.UTF8.GetString(data, 3, data.Length - 3);
        return Encoding.UTF8.GetString(data);
    }

    public override string ToString() => $"GET {Url}";
}

/// <summary>
/// Completions of background work handed to the main thread; drained at the start of step 4 of every frame.
/// On a deterministic host (the fixed clock) the drain first waits for the requests still in flight (each is bounded by
/// its own time-out), so that a request always completes at the drain after it started, on any machine.
/// </summary>
internal sealed class MainThreadCompletions
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly object _flightLock = new();
    private int _inFlight;

    public int Pending => _queue.Count;

    public void Post<T>(T target, Action<T> complete) => _queue.Enqueue(() => complete(target));

    internal void BeginBackground()
    {
        lock (_flightLock) _inFlight++;
    }

    internal void EndBackground()
    {
        lock (_flightLock)
        {
            _inFlight--;
            Monitor.PulseAll(_flightLock);
        }
    }

    public void Drain(bool waitForInFlight = false)
    {
        if (waitForInFlight)
        {
            lock (_flightLock)
            {
                while (_inFlight > 0) Monitor.Wait(_flightLock);
            }
        }
        // Only what was queued before the drain started: completions queued meanwhile wait for the next frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
