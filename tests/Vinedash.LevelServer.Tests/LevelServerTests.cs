/*
 * Tests the level server over real HTTP on the local machine: addresses, caching headers, refused
 * paths, logging and start-up. The first class starts a server on a laid-out content folder before
 * each test and stops it afterwards; its tests may change files in that folder while the server
 * runs. The second class starts servers from an assets folder instead, or just parses command
 * lines. Port 0 lets the system pick a free port, so requests are built from the server's
 * BaseAddress.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Vinedash.Engine.Networking;

namespace Vinedash.LevelServer.Tests;

public sealed class LevelServerTests : IAsyncLifetime
{
    private readonly AssetsFixture _fx = new();
    /// <summary>
    /// Collects the server's log, which the logging test reads back.
    /// </summary>
    private readonly StringWriter _log = new();
    private readonly HttpClient _http = new();
    private RunningLevelServer _server;
    private string _content;

    /// <summary>
    /// xUnit makes a new instance and awaits this before each test, so files changed by one test do
    /// not reach the next.
    /// </summary>
    public async Task InitializeAsync()
    {
        // Packing comes first, because the layout step takes the bundles from the assets folder.
        _fx.Pack();
        _content = Path.Combine(_fx.Root, "content");
        ContentLayout.Layout(_fx.Assets, _content);
        // Lies beside the content folder, not in it; its text "outside" must not turn up in a
        // reply.
        File.WriteAllText(Path.Combine(_fx.Root, "secret.txt"), "outside");
        // The log writer is wrapped because requests may be handled, and logged, on several
        // threads at once.
        _server = await LevelServerApp.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            ContentDir = _content,
            Log = TextWriter.Synchronized(_log),
        });
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The server stops before the fixture that owns its folders is disposed.
        await _server.DisposeAsync();
        _fx.Dispose();
    }

    /// <summary>
    /// The path is appended as it stands, so it must begin with a slash.
    /// </summary>
    private string Url(string path) => _server.BaseAddress + path;

    /// <summary>
    /// Sends a GET unless another method is given; the optional callback edits the headers before
    /// sending. The caller disposes the response.
    /// </summary>
    private async Task<HttpResponseMessage> Get(string path, Action<HttpRequestHeaders> headers = null, HttpMethod method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, Url(path));
        headers?.Invoke(request.Headers);
        return await _http.SendAsync(request);
    }

    /// <summary>
    /// A null body stands for the text of map 21, since an attribute argument must be a constant
    /// and cannot call MapText. The 7.0.1 row asks for a version with no folder of its own and
    /// still gets the single published manifest.
    /// </summary>
    [Theory]
    [InlineData("/1.0.0/android/manifest.json", "application/json", AssetsFixture.Manifest)]
    [InlineData("/7.0.1/android/manifest.json", "application/json", AssetsFixture.Manifest)]
    [InlineData("/level/Level21.tmx", "application/xml", null)]
    [InlineData("/remote-config.json", "application/json", "{}")]
    public async Task ServesTheGameAddresses(string path, string contentType, string body)
    {
        using var response = await Get(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(body ?? AssetsFixture.MapText(21), await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AnyVersionFolderFallsBackOnlyWhileOneManifestIsPublished()
    {
        // The layout already published a manifest, so this is the second, and an unknown version
        // no longer has one clear answer.
        string second = Path.Combine(_content, "2.0.0", "android");
        Directory.CreateDirectory(second);
        File.WriteAllText(Path.Combine(second, "manifest.json"), "{\"v\":2}");

        using var exact = await Get("/2.0.0/android/manifest.json");
        Assert.Equal("{\"v\":2}", await exact.Content.ReadAsStringAsync());
        using var unknown = await Get("/7.0.1/android/manifest.json");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // A known version with another platform gets no substitute either.
        using var otherPlatform = await Get("/1.0.0/ios/manifest.json");
        Assert.Equal(HttpStatusCode.NotFound, otherPlatform.StatusCode);
    }

    [Fact]
    public async Task BundleCarriesAStrongContentEtagAndLastModified()
    {
        using var response = await Get("/level/LevelBundle1.zip");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/zip", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_fx.Assets, "LevelBundle1.zip")), await response.Content.ReadAsByteArrayAsync());
        var etag = response.Headers.ETag;
        Assert.NotNull(etag);
        // A strong tag promises identical bytes, which a weak one does not.
        Assert.False(etag.IsWeak);
        Assert.NotNull(response.Content.Headers.LastModified);

        // Same bytes under a new time stamp keep the tag; different bytes change it.
        string file = Path.Combine(_content, "level", "LevelBundle1.zip");
        // Moves the time stamp five hours back without touching the bytes, so a tag made from the
        // file's date would change here.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-5));
        using (var touched = await Get("/level/LevelBundle1.zip"))
            Assert.Equal(etag, touched.Headers.ETag);
        // Overwritten while the server runs: the new tag shows that it does not hold on to the one
        // it gave before.
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes("different"));
        using (var changed = await Get("/level/LevelBundle1.zip"))
            Assert.NotEqual(etag, changed.Headers.ETag);
    }

    /// <summary>
    /// Each name is a list of conditions joined by "+", with "head" also choosing the method. 304
    /// means the client's copy is still good; 200 sends the file again.
    /// </summary>
    [Theory]
    [InlineData("etag", 304)]
    [InlineData("weak-etag", 304)]
    [InlineData("etag-list", 304)]
    [InlineData("star", 304)]
    [InlineData("other-etag", 200)]
    [InlineData("other-etag+same-date", 200)] // If-None-Match decides alone
    [InlineData("same-date", 304)]
    [InlineData("later-date", 304)]
    [InlineData("earlier-date", 200)]
    [InlineData("head+etag", 304)]
    [InlineData("head", 200)]
    public async Task ConditionalRequests(string condition, int expected)
    {
        using var plain = await Get("/level/LevelBundle2.zip");
        // Tag includes the quotation marks, so it can go into a header as it is, or after W/ for
        // the weak form.
        string etag = plain.Headers.ETag!.Tag;
        DateTimeOffset modified = plain.Content.Headers.LastModified!.Value;

        using var response = await Get("/level/LevelBundle2.zip", h =>
        {
            foreach (var part in condition.Split('+'))
            {
                switch (part)
                {
                    // Added without validation so that the raw header text is sent just as written
                    // here.
                    case "etag": h.TryAddWithoutValidation("If-None-Match", etag); break;
                    case "weak-etag": h.TryAddWithoutValidation("If-None-Match", "W/" + etag); break;
                    case "etag-list": h.TryAddWithoutValidation("If-None-Match", "\"nope\", " + etag); break;
                    case "star": h.TryAddWithoutValidation("If-None-Match", "*"); break;
                    case "other-etag": h.TryAddWithoutValidation("If-None-Match", "\"nope\""); break;
                    case "same-date": h.IfModifiedSince = modified; break;
                    case "later-date": h.IfModifiedSince = modified.AddMinutes(1); break;
                    // HTTP dates have whole seconds, so one second earlier is the smallest step
                    // that makes the client's copy out of date.
                    case "earlier-date": h.IfModifiedSince = modified.AddSeconds(-1); break;
                }
            }
        }, condition.StartsWith("head") ? HttpMethod.Head : HttpMethod.Get);

        Assert.Equal(expected, (int)response.StatusCode);
        // The tag comes with 304 replies as well as with full ones.
        Assert.Equal(etag, response.Headers.ETag?.Tag);
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        // Neither a 304 nor a reply to HEAD may carry a body.
        if (expected == 304 || condition.StartsWith("head")) Assert.Empty(body);
        else Assert.NotEmpty(body);
        // HEAD must announce the size that a GET would have sent, although it sends no bytes.
        if (condition == "head") Assert.Equal(plain.Content.Headers.ContentLength, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Folders are answered like missing files, with or without the closing slash: there is no
    /// listing and no default page.
    /// </summary>
    [Theory]
    [InlineData("/level/Level99.tmx")]
    [InlineData("/level/")]
    [InlineData("/level")]
    [InlineData("/")]
    [InlineData("/1.0.0/android/other.json")]
    public async Task MissingFilesAndFoldersAre404(string path)
    {
        using var response = await Get(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The same step out of the folder written in several ways: plain dots, encoded dots, encoded
    /// slashes and backslashes, and a bare backslash. The last two rows ask for a file behind a
    /// symbolic link and for a dot file inside the folder.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/level/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/level/..%2F..%2Fsecret.txt")]
    [InlineData("/level/..%5C..%5Csecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/link/secret.txt")]
    [InlineData("/.hidden")]
    public async Task PathsNeverLeaveTheContentFolder(string rawPath)
    {
        File.WriteAllText(Path.Combine(_content, ".hidden"), "hidden");
        // The link points at the folder that holds secret.txt, so on disk the path does lead to a
        // real file and a 404 means the server declined it.
        Directory.CreateSymbolicLink(Path.Combine(_content, "link"), _fx.Root);

        // Raw request line: an HTTP client library would tidy the path before sending it.
        var uri = new Uri(_server.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its reply; without it
        // ReadToEndAsync would keep waiting on an open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        string reply = await new StreamReader(stream).ReadToEndAsync();
        Assert.DoesNotContain("outside", reply);
        // Splits at the first blank line and searches just the body, so a header containing the
        // word would not matter.
        Assert.DoesNotContain("hidden", reply.Split("\r\n\r\n", 2).Last());
        // Either answer will do: 400 for a malformed request, 404 for a path that is not served.
        Assert.Matches("^HTTP/1.1 (400|404) ", reply);
    }

    [Fact]
    public async Task OnlyGetAndHeadAreAllowed()
    {
        using var response = await Get("/remote-config.json", method: HttpMethod.Post);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files the Allow header under the content headers, so it is read from there.
        Assert.Contains("GET", response.Content.Headers.Allow);
    }

    [Fact]
    public async Task LogsOneLinePerRequest()
    {
        (await Get("/level/Level1.tmx")).Dispose();
        (await Get("/level/Nope.tmx")).Dispose();
        string[] lines = _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single fails on no match as well as on two, so it checks both that the request was
        // logged and that it was logged once.
        Assert.Single(lines, l => l.Contains("GET /level/Level1.tmx 200"));
        Assert.Single(lines, l => l.Contains("GET /level/Nope.tmx 404"));
    }

    [Fact]
    public async Task GameClientRevalidatesAgainstTheServer()
    {
        // An empty cache folder of its own makes the first request a true download.
        string cache = Path.Combine(_fx.Root, "http-cache");
        using var client = new CachedHttpClient(cache);
        var fresh = await client.GetAsync(Url("/level/LevelBundle1.zip"));
        Assert.Equal(200, fresh.StatusCode);
        Assert.False(fresh.FromCache);
        var again = await client.GetAsync(Url("/level/LevelBundle1.zip"));
        // The client reports the server's 304 but hands out the stored bytes, so callers must not
        // take a 304 for a reply without data.
        Assert.Equal(304, again.StatusCode);
        Assert.True(again.FromCache);
        Assert.Equal(fresh.Data, again.Data);
        var missing = await client.GetAsync(Url("/level/LevelBundle9.zip"));
        // A missing file comes back as a result with its status, not as an exception.
        Assert.False(missing.IsSuccess);
        Assert.Equal(404, missing.StatusCode);
    }
}

public sealed class LevelServerStartupTests
{
    [Fact]
    public async Task EveryShippedWorldsBundleIsServedWholeWithAStrongEtagAndRevalidates()
    {
        string assets = ContentLayout.FindAssets(AppContext.BaseDirectory);
        Assert.NotNull(assets);
        using var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, ContentLayout.ManifestFile)));
        int worlds = manifest.RootElement.GetProperty("levelConfig").GetProperty("worldLevels").GetArrayLength();
        // Keeps the loop below from passing with too few worlds to prove anything.
        Assert.True(worlds >= 2, "the shipped manifest offers the caverns");
        // AssetsDir is given instead of ContentDir, so the server lays out the real assets itself.
        await using var server = await LevelServerApp.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            AssetsDir = assets,
            Log = TextWriter.Null,
        });
        using var http = new HttpClient();
        for (int bundle = 1; bundle <= worlds; bundle++)
        {
            // A world whose maps are begun ships its bundle.
            string sources = Path.Combine(assets, "levels", LevelNames.BundleFolder(bundle));
            // A world that the manifest lists but that has no map sources yet is skipped; one with
            // at least one map must have its packed file.
            if (!Directory.Exists(sources) || !Directory.EnumerateFiles(sources, "*.tmx").Any()) continue;
            string zip = Path.Combine(assets, LevelNames.BundleFile(bundle));
            Assert.True(File.Exists(zip), $"{zip} is packed");
            string url = server.BaseAddress + "/level/" + LevelNames.BundleFile(bundle);
            using var response = await http.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(File.ReadAllBytes(zip), await response.Content.ReadAsByteArrayAsync());
            var etag = response.Headers.ETag;
            Assert.NotNull(etag);
            Assert.False(etag.IsWeak);
            using var again = new HttpRequestMessage(HttpMethod.Get, url);
            // Sends back the tag just received, as a caching client would, and expects 304 for the
            // unchanged file.
            again.Headers.IfNoneMatch.Add(etag);
            using var revalidated = await http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);
        }
    }

    [Fact]
    public async Task WithoutAContentFolderItLaysOutTheAssetsAndCleansUp()
    {
        using var fx = new AssetsFixture();
        fx.Pack();
        var log = new StringWriter();
        var server = await LevelServerApp.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            AssetsDir = fx.Assets,
            Log = TextWriter.Synchronized(log),
        });
        // Declared outside the block because the folder is looked for again after the server has
        // stopped.
        string served;
        using (var http = new HttpClient())
        {
            Assert.Equal(AssetsFixture.MapText(10), await http.GetStringAsync(server.BaseAddress + "/level/Level10.tmx"));
            Assert.Equal(AssetsFixture.Manifest, await http.GetStringAsync(server.BaseAddress + "/1.0.0/android/manifest.json"));
            // The log's "Serving" line names the folder as its second word, which is the way to
            // learn where the temporary layout went. Splitting at spaces relies on a path without
            // any.
            served = log.ToString().Split('\n').Single(l => l.StartsWith("Serving ")).Split(' ')[1];
            Assert.True(Directory.Exists(served));
        }
        await server.DisposeAsync();
        // The folder existed while the server ran, so its absence now shows that disposing the
        // server removed it.
        Assert.False(Directory.Exists(served));
    }

    /// <summary>
    /// An option without its value, an option that is not accepted, two sources of content at once,
    /// and a content folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--urls")]
    [InlineData("--port 1")]
    [InlineData("--content a --assets b")]
    [InlineData("--content /nonexistent/vinedash-content")]
    public void BadCommandLinesAreRefused(string commandLine)
    {
        // Build itself must throw, before any server is started.
        Assert.Throws<LevelServerArgumentException>(() => LevelServerApp.Build(commandLine.Split(' ')));
    }

    [Fact]
    public void CommandLineDefaultsToLoopback()
    {
        // With no --urls given, the server listens on this machine alone, at port 5080.
        var o = LevelServerOptions.Parse(["--content", "/srv/x"]);
        Assert.Equal(new[] { "http://127.0.0.1:5080" }, o.Urls);
        // An option may also be written with "=", and a semicolon separates several addresses,
        // kept in their order.
        o = LevelServerOptions.Parse(["--urls=http://0.0.0.0:8080;http://[::1]:8080"]);
        Assert.Equal(new[] { "http://0.0.0.0:8080", "http://[::1]:8080" }, o.Urls);
    }
}
