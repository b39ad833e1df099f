/*
 * Checks the engine's web requests, which fetch files and HTTP addresses and complete while the
 * host is being stepped. The constructor points the application's data path at a temporary
 * directory and reloads the settings; Dispose puts both back, because they are static state that
 * outlives the test. Each test starts a request, steps the host until it is done, and then reads
 * the result.
 */
using System.Collections;
using Vinedash.Engine;
using Vinedash.Engine.Networking;
using Vinedash.Tests;

namespace Vinedash.Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-web-" + Guid.NewGuid().ToString("N"));
    private readonly string _previous = Application.PersistentDataPath;

    public WebRequestTests()
    {
        Directory.CreateDirectory(_dir);
        Application.PersistentDataPath = _dir;
        // Reloaded after the path is set, here and in Dispose, because the reload should see the
        // new path.
        Settings.Reload();
    }

    public void Dispose()
    {
        Application.PersistentDataPath = _previous;
        Settings.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed class Host : Behaviour { }

    private static void StepUntil(EngineHost host, Func<bool> done) => Vinedash.Tests.HostWait.Until(host, done, "the requests");

    [Fact]
    public void FilesByAddressAndPathCompleteOnTheMainThreadForAWaitingRoutine()
    {
        using var host = EngineHost.CreateHeadless();
        string file = Path.Combine(_dir, "level.txt");
        // The leading character is a byte-order mark, written as three bytes in UTF-8; with 11
        // letters and spaces the file has 14 bytes.
        File.WriteAllText(file, "\uFEFFhello level");
        int mainThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        IEnumerator Fetch()
        {
            var r = WebRequest.Get(new Uri(file).AbsoluteUri);
            r.Completed += _ => log.Add($"completed on main: {Environment.CurrentManagedThreadId == mainThread}");
            // Even a local file is not done at once, so a handler added after Get still sees the
            // completion.
            Assert.False(r.IsDone);
            yield return r;
            log.Add($"{r.ResponseCode} {r.Text} {r.Error ?? "ok"}");
            var missing = WebRequest.Get(Path.Combine(_dir, "nope.txt"));
            yield return missing;
            log.Add($"{missing.ResponseCode} {missing.IsSuccess} {missing.Error}");
        }
        new GameObject("h").AddComponent<Host>().StartCoroutine(Fetch());
        // The routine logs three entries, the last one after both requests have finished.
        StepUntil(host, () => log.Count >= 3);
        Assert.Equal("completed on main: True", log[0]);
        Assert.Equal("200 hello level ok", log[1]);
        // Code 0 means that no answer was obtained, while a file that was read reports 200 as HTTP
        // would.
        Assert.StartsWith("0 False File not found", log[2]);

        var plain = WebRequest.Get(file);
        StepUntil(host, () => plain.IsDone);
        Assert.Equal(14, plain.Data.Length); // the byte-order mark stays in the bytes and is dropped from the text
        Assert.Equal("hello level", plain.Text);
        // An unsupported scheme is also reported through the finished request and not thrown by
        // Get.
        var bad = WebRequest.Get("ftp://example.invalid/x");
        StepUntil(host, () => bad.IsDone);
        Assert.Contains("Unsupported", bad.Error);
    }

    [Fact]
    public void HttpGoesThroughTheSharedCachingClient()
    {
        using var server = new TestHttpServer(async ctx =>
        {
            // The 304 carries no body, so the text of the second request has to come from the
            // cache.
            if (ctx.Request.Headers["If-None-Match"] == "\"v1\"") { ctx.Response.StatusCode = 304; return; }
            ctx.Response.Headers["ETag"] = "\"v1\"";
            var body = System.Text.Encoding.UTF8.GetBytes("{\"levels\":3}");
            await ctx.Response.OutputStream.WriteAsync(body);
        });
        using var host = EngineHost.CreateHeadless();
        var first = WebRequest.Get(server.BaseUrl + "/manifest.json");
        StepUntil(host, () => first.IsDone);
        Assert.Equal(200, first.ResponseCode);
        Assert.False(first.FromCache);
        var second = WebRequest.Get(server.BaseUrl + "/manifest.json");
        StepUntil(host, () => second.IsDone);
        Assert.True(second.IsSuccess);
        Assert.True(second.FromCache);
        Assert.Equal("{\"levels\":3}", second.Text);
        // The directory name is unique to this test, so the shared client must be using the data
        // path set in the constructor.
        Assert.StartsWith(Path.Combine(_dir, "cache", "http"), WebRequest.SharedClient().CacheDirectory);
    }
}
