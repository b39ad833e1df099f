using Lodestar;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Levels;

/// <summary>
/// A GET request for a file address (file://, read from the disk) or a web address (http, https, through the
/// download manager's cached client). Yield it in a frame routine; it completes on the main thread at the end of
/// a frame. Never throws: failures set <see cref="error"/>.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    private WebRequest(string url) => this.url = url;

    public readonly string url;

    /// <summary>The body, or null.</summary>
    public byte[] data { get; private set; }

    /// <summary>The body as UTF-8 text, or the empty text.</summary>
    public string text => data == null ? "" : System.Text.Encoding.UTF8.GetString(data);

    /// <summary>Null on success, else what went wrong.</summary>
    public string error { get; private set; }

    public bool isError => error != null;

    /// <summary>Starts a request. Files are read at once (so a level build is reproducible frame by frame);
    /// the result is handed over at the end of the current frame.</summary>
    public static WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (url != null && url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            string path = url.Substring("file://".Length);
            byte[] bytes = null;
            string failure = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = $"Cannot read {path}: {e.Message}";
            }
            Runner.CallOnMainThread(() => request.Finish(bytes, failure));
        }
        else if (url != null && (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            DownloadManager.Client.GetAsync(url).ContinueWith(t =>
            {
                var response = t.IsCompletedSuccessfully ? t.Result : null;
                Runner.CallOnMainThread(() => request.Finish(
                    response != null && response.IsSuccess ? response.Data : null,
                    response == null ? "Request failed" : response.IsSuccess ? null : response.Error ?? $"HTTP {response.StatusCode}"));
            }, TaskScheduler.Default);
        }
        else
        {
            Runner.CallOnMainThread(() => request.Finish(null, $"Unsupported address '{url}'"));
        }
        return request;
    }

    private void Finish(byte[] bytes, string failure)
    {
        data = bytes;
        error = failure;
        Complete();
    }
}
