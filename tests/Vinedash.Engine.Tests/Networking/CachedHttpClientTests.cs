/*
 * Runs CachedHttpClient against local servers to pin down its contract: a stored answer is
 * revalidated with the validators the server gave, a 304 is served from disk, and a failure comes
 * back as a response with Error set, not as an exception. Document or a small handler plays the
 * server; the time-out test uses a bare TCP listener so that it can stall at will. The client
 * writes to a per-test directory, whose files the tests inspect or damage between requests.
 * Handlers may run on other threads than the test, so state changed along the way is shared
 * through volatile access.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vinedash.Engine.Networking;
using Vinedash.Tests;

namespace Vinedash.Engine.Tests.Networking;

public sealed class CachedHttpClientTests : IDisposable
{
    private readonly string _cacheDir = Path.Combine(Path.GetTempPath(), "vinedash-http-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test in which nothing was stored may never have created the directory, so its absence
        // is no failure.
        try { Directory.Delete(_cacheDir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A server holding one changeable document that honours conditional requests.</summary>
    private sealed class Document
    {
        /// <summary>
        /// Volatile because the server's handler reads these fields while the test replaces them.
        /// Change writes them one after another, so call it only between requests, or a body could
        /// go out with the wrong ETag.
        /// </summary>
        public volatile byte[] Body = Encoding.UTF8.GetBytes("first");
        public volatile string ETag = "\"v1\"";
        public volatile string LastModified = "Wed, 01 Jan 2020 00:00:00 GMT";
        public bool SendETag = true, SendLastModified = true;

        public void Change(string text, string etag, string lastModified)
        {
            Body = Encoding.UTF8.GetBytes(text);
            ETag = etag;
            LastModified = lastModified;
        }

        public Task Serve(HttpListenerContext ctx)
        {
            string inm = ctx.Request.Headers["If-None-Match"];
            string ims = ctx.Request.Headers["If-Modified-Since"];
            // An If-None-Match header decides alone; the date counts only when there is no ETag to
            // compare. Dates are compared as text, so only the exact string sent earlier matches.
            // Once the ETag is "v2", a request carrying "v1" gets a 200 with the new body.
            bool notModified = SendETag && inm != null ? inm == ETag : SendLastModified && ims != null && ims == LastModified;
            return TestHttpServer.WriteAsync(ctx, notModified ? 304 : 200, notModified ? null : Body,
                SendETag ? ETag : null, SendLastModified ? LastModified : null);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task RevalidatesServes304FromCacheAndReplacesChangedContent(bool etag, bool lastModified)
    {
        var doc = new Document { SendETag = etag, SendLastModified = lastModified };
        using var server = new TestHttpServer(doc.Serve);
        string url = server.BaseUrl + "/level/LevelBundle1.zip";

        using (var client = new CachedHttpClient(_cacheDir))
        {
            var first = await client.GetAsync(url);
            Assert.True(first.IsSuccess, first.Error);
            Assert.Equal(200, first.StatusCode);
            Assert.False(first.FromCache);
            Assert.Equal("first", first.Text);
            Assert.Null(server.LastRequestHeaders["If-None-Match"]);

            var second = await client.GetAsync(url);
            Assert.True(second.IsSuccess, second.Error);
            Assert.Equal(304, second.StatusCode);
            Assert.True(second.FromCache);
            Assert.Equal("first", second.Text);
            // The client sends back just the validators it was given: with etag false the request
            // carries a date and no If-None-Match.
            Assert.Equal(etag ? "\"v1\"" : null, server.LastRequestHeaders["If-None-Match"]);
            Assert.Equal(lastModified ? doc.LastModified : null, server.LastRequestHeaders["If-Modified-Since"]);

            doc.Change("second", "\"v2\"", "Thu, 02 Jan 2020 00:00:00 GMT");
            var changed = await client.GetAsync(url);
            Assert.Equal(200, changed.StatusCode);
            Assert.False(changed.FromCache);
            Assert.Equal("second", changed.Text);
        }

        // The cache outlives the client: a new run revalidates against the replaced entry.
        using (var client = new CachedHttpClient(_cacheDir))
        {
            var again = await client.GetAsync(url);
            Assert.Equal(304, again.StatusCode);
            Assert.True(again.FromCache);
            Assert.Equal("second", again.Text);
        }

        // One address keeps one file: the changed body replaced the old entry instead of adding a
        // second.
        var file = Assert.Single(Directory.GetFiles(_cacheDir));
        Assert.Matches("^[0-9a-f]{64}\\.cache$", Path.GetFileName(file));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("flipped")]
    public async Task DamagedCacheEntryIsIgnoredAndRewritten(string damage)
    {
        var doc = new Document();
        using var server = new TestHttpServer(doc.Serve);
        string url = server.BaseUrl + "/manifest.json";
        using var client = new CachedHttpClient(_cacheDir);
        Assert.Equal(200, (await client.GetAsync(url)).StatusCode);

        string file = Assert.Single(Directory.GetFiles(_cacheDir));
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "garbage": bytes = Encoding.UTF8.GetBytes("not a cache file at all"); break;
            case "truncated": bytes = bytes[..^2]; break;
            case "empty": bytes = Array.Empty<byte>(); break;
            // Inverting the last byte leaves the length as it was, so this damage can be noticed
            // only from the content.
            case "flipped": bytes[^1] ^= 0xFF; break;
        }
        File.WriteAllBytes(file, bytes);

        var response = await client.GetAsync(url);
        Assert.Equal(200, response.StatusCode);
        Assert.False(response.FromCache);
        Assert.Equal("first", response.Text);
        // A damaged entry must not lend its ETag to the request: the server would answer 304 and
        // there would be no sound body to serve.
        Assert.Null(server.LastRequestHeaders["If-None-Match"]);

        // A 304 here proves that the full answer overwrote the damaged file with a usable entry.
        var revalidated = await client.GetAsync(url);
        Assert.Equal(304, revalidated.StatusCode);
        Assert.Equal("first", revalidated.Text);
    }

    [Fact]
    public async Task ErrorStatusesAreFailuresAndLeaveTheCacheAlone()
    {
        var doc = new Document();
        int mode = 0; // 0 = document, 1 = 404, 2 = 304 without validators asked
        using var server = new TestHttpServer(ctx => Volatile.Read(ref mode) switch
        {
            1 => TestHttpServer.WriteAsync(ctx, 404, Encoding.UTF8.GetBytes("nope")),
            2 => TestHttpServer.WriteAsync(ctx, 304, null),
            _ => doc.Serve(ctx),
        });
        using var client = new CachedHttpClient(_cacheDir);
        string url = server.BaseUrl + "/level/Level1.tmx";
        Assert.Equal(200, (await client.GetAsync(url)).StatusCode);

        Volatile.Write(ref mode, 1);
        // This address has a cached body from the first request, yet the 404 is reported as a
        // failure and not covered up with the old copy.
        var missing = await client.GetAsync(url);
        Assert.False(missing.IsSuccess);
        Assert.Equal(404, missing.StatusCode);
        Assert.Contains("404", missing.Error);
        Assert.False(missing.FromCache);

        var unasked = await client.GetAsync(server.BaseUrl + "/never-fetched");
        Assert.Equal(404, unasked.StatusCode);
        Volatile.Write(ref mode, 2);
        // Nothing is stored for this address, so a 304 has no body to refer to and must be an
        // error. The 404 received just before must not have been stored either.
        var stray304 = await client.GetAsync(server.BaseUrl + "/never-fetched");
        Assert.False(stray304.IsSuccess);
        Assert.Equal(304, stray304.StatusCode);
        Assert.NotNull(stray304.Error);

        Volatile.Write(ref mode, 0);
        var cached = await client.GetAsync(url);
        Assert.Equal(304, cached.StatusCode);
        Assert.Equal("first", cached.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ASilentServerCostsNoMoreThanTheTimeout(bool sendHeadersThenStall)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Accepted connections are kept referenced and open; a closed one would end the request
        // early and hide the time-out.
        var held = new List<TcpClient>();
        var accept = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var c = await listener.AcceptTcpClientAsync();
                    lock (held) held.Add(c);
                    if (sendHeadersThenStall)
                    {
                        // The head promises 1000 bytes but only the 7 of 'partial' follow, so the
                        // stall comes while the body is being read. The time limit has to cover
                        // that phase too.
                        var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nETag: \"x\"\r\n\r\npartial");
                        await c.GetStream().WriteAsync(head);
                    }
                }
            }
            catch (Exception) { }
        });
        try
        {
            using var client = new CachedHttpClient(_cacheDir, TimeSpan.FromSeconds(0.5));
            var sw = Stopwatch.StartNew();
            var response = await client.GetAsync($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/manifest.json");
            sw.Stop();
            Assert.Equal(0, response.StatusCode);
            Assert.False(response.IsSuccess);
            Assert.Contains("timed out", response.Error);
            Assert.InRange(sw.Elapsed.TotalSeconds, 0.4, 30); // gave up at the time-out, not without end
            // Neither case may leave an entry: a partial body stored under its ETag would later be
            // served as if it were whole.
            Assert.False(Directory.Exists(_cacheDir) && Directory.GetFiles(_cacheDir).Length > 0);
        }
        finally
        {
            // Stopping the listener makes the pending accept throw, which is how the loop above
            // ends.
            listener.Stop();
            lock (held) foreach (var c in held) c.Dispose();
        }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public async Task RequestsWithoutAnAnswerReturnAnErrorResponse(string url)
    {
        // 'refused' is a marker, because the port is known only at run time; nothing is expected
        // to listen there, so the connection fails.
        if (url == "refused") url = $"http://127.0.0.1:{TestHttpServer.FreePort()}/manifest.json";
        using var client = new CachedHttpClient(_cacheDir, TimeSpan.FromSeconds(5));
        var response = await client.GetAsync(url);
        // Status 0 stands for no HTTP answer at all. Data and Text are then empty rather than
        // null.
        Assert.Equal(0, response.StatusCode);
        Assert.False(response.IsSuccess);
        Assert.False(string.IsNullOrEmpty(response.Error));
        Assert.Empty(response.Data);
        Assert.Equal("", response.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task OversizedBodiesFailInsteadOfFillingMemory(bool declareLength)
    {
        using var server = new TestHttpServer(async ctx =>
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.Headers["ETag"] = "\"big\"";
            // With a declared length the client can refuse on seeing the header; with chunks it
            // learns the size only by counting what it reads. Both ways must fail for 4096 bytes
            // against a limit of 1024.
            if (declareLength) ctx.Response.ContentLength64 = 4096;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(new byte[4096]);
        });
        using var client = new CachedHttpClient(_cacheDir, maxResponseBytes: 1024);
        var response = await client.GetAsync(server.BaseUrl + "/big");
        Assert.False(response.IsSuccess);
        Assert.Contains("too large", response.Error);
        Assert.False(Directory.Exists(_cacheDir) && Directory.GetFiles(_cacheDir).Length > 0);
    }

    [Fact]
    public async Task CancellationAndDisposalGiveErrorResponses()
    {
        var gate = new TaskCompletionSource();
        using var server = new TestHttpServer(async ctx => { await gate.Task; await TestHttpServer.WriteAsync(ctx, 200, new byte[1]); });
        // No using here, because disposing the client is itself a step of the test.
        var client = new CachedHttpClient(_cacheDir);
        using var cts = new CancellationTokenSource();
        // The gate keeps the server from answering, so the cancellation after 100 ms is what ends
        // this request, and it must end as a response, not an exception.
        var pending = client.GetAsync(server.BaseUrl + "/slow", cts.Token);
        cts.CancelAfter(100);
        var cancelled = await pending;
        Assert.Equal(0, cancelled.StatusCode);
        Assert.Contains("cancelled", cancelled.Error);

        client.Dispose();
        var afterDispose = await client.GetAsync(server.BaseUrl + "/slow");
        Assert.Equal(0, afterDispose.StatusCode);
        Assert.NotNull(afterDispose.Error);
        // Lets the waiting handler finish before the server is disposed at the end of the method.
        gate.SetResult();
    }

    [Fact]
    public async Task ConcurrentRequestsShareTheCacheSafely()
    {
        var doc = new Document();
        using var server = new TestHttpServer(async ctx =>
        {
            // Each address is its own document so every body is distinct.
            string path = ctx.Request.Url!.AbsolutePath;
            string inm = ctx.Request.Headers["If-None-Match"];
            // String hash codes can differ between processes but are stable within one, which is
            // enough for a tag compared only during this run.
            string etag = "\"" + path.GetHashCode().ToString("x") + "\"";
            if (inm == etag) await TestHttpServer.WriteAsync(ctx, 304, null, etag);
            else await TestHttpServer.WriteAsync(ctx, 200, Encoding.UTF8.GetBytes(path), etag);
        });
        using var client = new CachedHttpClient(_cacheDir);
        var urls = Enumerable.Range(1, 6).Select(n => $"{server.BaseUrl}/level/LevelBundle{n}.zip").ToArray();

        for (int round = 0; round < 2; round++)
        {
            // Every address twice at once: two answers race to store the same entry.
            var responses = await Task.WhenAll(urls.Concat(urls).Select(u => client.GetAsync(u)));
            foreach (var r in responses)
            {
                Assert.True(r.IsSuccess, r.Error);
                Assert.Equal(new Uri(r.Url).AbsolutePath, r.Text);
            }
            // In round 0 a request may come before or after its twin has stored the entry, so
            // FromCache is certain only in round 1.
            if (round == 1) Assert.All(responses, r => Assert.True(r.FromCache));
        }
        // Two rounds of 12 requests leave 6 files, one per address; the racing writers left no
        // extra ones.
        Assert.Equal(urls.Length, Directory.GetFiles(_cacheDir, "*.cache").Length);
    }
}
