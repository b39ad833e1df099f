/*
 * Runs the level server on a laid-out content folder and disturbs it while it serves. The
 * constructor packs and lays out the assets first, so each test starts with complete content. Most
 * tests host the server in this process through Start, using the ChunkRead callback to change a
 * file at a chosen moment or MaxConnections to set a low cap. The descriptor test needs a process
 * of its own, because the limit it sets holds for a whole process. Tests that fill the server up
 * finish with GetWhenServed, which asks until a request succeeds again.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Vinedash.LevelServer.Tests;

/// <summary>What the server does when files change under it and when connections run out.</summary>
public sealed class ServerResilienceTests : IDisposable
{
    private readonly AssetsFixture _fx = new();
    /// <summary>
    /// Tests build file paths from this folder and compare them with the path given to ChunkRead,
    /// so both must be spelled alike.
    /// </summary>
    private readonly string _content;

    public ServerResilienceTests()
    {
        _fx.Pack();
        _content = Path.Combine(_fx.Root, "content");
        ContentLayout.Layout(_fx.Assets, _content);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Port 0 lets the system pick a free port, which callers read back from BaseAddress. The log
    /// writer is synchronized because requests may log from several threads and a StringWriter is
    /// not thread-safe.
    /// </summary>
    private Task<RunningLevelServer> Start(int? maxConnections = null, Action<string, long> chunkRead = null)
        => LevelServerApp.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            ContentDir = _content,
            Log = TextWriter.Synchronized(new StringWriter()),
            MaxConnections = maxConnections,
            ChunkRead = chunkRead,
        });

    /// <summary>
    /// The tag the server is expected to send: the first 16 bytes of the SHA-256 hash as 32
    /// lower-case hex digits, inside the quotes HTTP requires.
    /// </summary>
    private static string Tag(byte[] bytes) => "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes), 0, 16) + "\"";

    [Fact]
    public async Task ASameSizeChangeWithItsTimePutBackGetsANewEtag()
    {
        await using var server = await Start();
        using var http = new HttpClient();
        string file = Path.Combine(_content, "level", "Level1.tmx");
        string url = server.BaseAddress + "/level/Level1.tmx";
        using var first = await http.GetAsync(url);
        // Taken before the write and put back after it, so that neither size nor time gives the
        // change away and only the content differs.
        var time = File.GetLastWriteTimeUtc(file);
        byte[] changed = await first.Content.ReadAsByteArrayAsync();
        // Swaps one byte for another without changing the length. An 'x' becomes 'y' and anything
        // else becomes 'x', so the result differs whatever was there.
        changed[^2] = (byte)(changed[^2] == 'x' ? 'y' : 'x');
        File.WriteAllBytes(file, changed);
        File.SetLastWriteTimeUtc(file, time);

        using var second = await http.GetAsync(url);
        Assert.Equal(changed, await second.Content.ReadAsByteArrayAsync());
        Assert.Equal(Tag(changed), second.Headers.ETag?.Tag);
        Assert.NotEqual(first.Headers.ETag, second.Headers.ETag);
    }

    [Fact]
    public async Task AFileChangedBeforeItsBytesGoOutIsServedWholeInItsNewVersion()
    {
        string file = Path.Combine(_content, "level", "Level2.tmx");
        byte[] replacement = "<map>the second version</map>"u8.ToArray();
        bool changed = false;
        await using var server = await Start(chunkRead: (path, _) =>
        {
            // The flag limits the replacement to one time, so the server finds a stable file if it
            // reads again.
            if (path != file || changed) return;
            changed = true;
            File.WriteAllBytes(file, replacement);
        });
        using var http = new HttpClient();
        using var response = await http.GetAsync(server.BaseAddress + "/level/Level2.tmx");

        // Without this the test could pass although the callback never saw the file.
        Assert.True(changed);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(replacement, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(Tag(replacement), response.Headers.ETag?.Tag);
    }

    [Fact]
    public async Task AFileOverwrittenDuringItsTransferFailsTheTransferInsteadOfMixingVersions()
    {
        string file = Path.Combine(_content, "level", "big.bin");
        // Long enough for several chunks: 300,000 bytes is more than four times 64 KiB, so much is
        // still unsent when the callback acts at 131,072 bytes.
        var original = new byte[300_000];
        // The fixed seed gives the same bytes on every run, and random content cannot be confused
        // with the zeros written over it.
        new Random(7).NextBytes(original);
        File.WriteAllBytes(file, original);
        bool changed = false;
        await using var server = await Start(chunkRead: (path, readSoFar) =>
        {
            // Once a chunk has been read past the first, the first has gone out: overwrite in place, same size.
            if (path != file || changed || readSoFar < 2 * 64 * 1024) return;
            changed = true;
            // Opened without truncating, so the length never changes, and with sharing that allows
            // for the server's own open handle.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(new byte[original.Length]);
        });
        using var http = new HttpClient();

        // The status line is already out by then, so a broken connection is the only way left to
        // report the failure. GetAsync buffers the body, which makes the break surface as an
        // HttpRequestException.
        var failure = await Record.ExceptionAsync(async () =>
        {
            using var response = await http.GetAsync(server.BaseAddress + "/level/big.bin");
            await response.Content.ReadAsByteArrayAsync();
        });

        Assert.True(changed);
        Assert.IsAssignableFrom<HttpRequestException>(failure);
    }

    /// <summary>
    /// Zero descriptors give the fallback. Otherwise some stay free beyond those already open: 320
    /// - 180 - 76 = 64, 1024 - 180 - 716 = 128 and 65536 - 180 - 65100 = 256. With only 20 left the
    /// cap is still 1, never zero or less.
    /// </summary>
    [Theory]
    [InlineData(0, 180, ConnectionLimit.Fallback)]
    [InlineData(320, 180, 76)]
    [InlineData(1024, 180, 716)]
    [InlineData(65536, 180, 65100)]
    [InlineData(200, 180, 1)]
    public void TheConnectionCapLeavesDescriptorsFree(long descriptors, long open, int cap)
        => Assert.Equal(cap, ConnectionLimit.For(descriptors, open));

    [Fact]
    public async Task AtItsConnectionCapTheServerRefusesNewConnectionsAndServesAgainWhenTheyClose()
    {
        await using var server = await Start(maxConnections: 4);
        var uri = new Uri(server.BaseAddress);
        var idle = new List<TcpClient>();
        try
        {
            // These connections send nothing: an open connection takes up a place even without a
            // request.
            for (int i = 0; i < 4; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(uri.Host, uri.Port);
                idle.Add(c);
            }
            // A new client has no pooled connection to reuse, so its request needs a fifth one.
            using (var full = new HttpClient())
            {
                // The connection is closed where it is accepted: the client sees it as a failed request, or, when the
                // close comes before the client has asked for the peer's address, as the socket's own error.
                var refused = await Record.ExceptionAsync(() => full.GetStringAsync(server.BaseAddress + "/level/Level1.tmx"));
                Assert.True(refused is HttpRequestException or System.Net.Sockets.SocketException or IOException,
                    $"the request at the cap was not refused: {refused?.GetType().Name ?? "it was served"}");
            }
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
        Assert.Equal(AssetsFixture.MapText(1), await GetWhenServed(server.BaseAddress + "/level/Level1.tmx"));
    }

    [Fact]
    public async Task AServerOutOfFileDescriptorsLivesOnAndServesAgain()
    {
        // Elsewhere the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        int port;
        // Borrows a free port from the system and releases it before the child starts, because the
        // address must be known for the command line.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        string dll = typeof(LevelServerApp).Assembly.Location;
        // The shell lowers its own descriptor limit and then exec replaces it with the server. The
        // process id stays the same, so HasExited and Kill below act on the server itself.
        var psi = new ProcessStartInfo("bash")
        {
            ArgumentList = { "-c", $"ulimit -n 320 && exec dotnet \"{dll}\" --urls http://127.0.0.1:{port} --content \"{_content}\"" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(psi)!;
        // The output and error handlers can run on different threads at the same time.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var serving = new TaskCompletionSource();
        server.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            output.Enqueue(e.Data);
            // This line signals that the server is ready. TrySetResult tolerates seeing it more
            // than once.
            if (e.Data.StartsWith("Serving ", StringComparison.Ordinal)) serving.TrySetResult();
        };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        // Starts the events, and keeps the pipes drained: a full pipe would block the server on
        // its next write.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var idle = new List<TcpClient>();
        try
        {
            await serving.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // Twice the descriptors the process may hold, all idle.
            for (int i = 0; i < 640; i++)
            {
                var c = new TcpClient();
                // A failed connect only ends the flood early. The test is about what happens
                // afterwards.
                try { await c.ConnectAsync(IPAddress.Loopback, port); }
                catch (SocketException) { c.Dispose(); break; }
                idle.Add(c);
            }
            foreach (var c in idle) c.Dispose();
            idle.Clear();

            string url = $"http://127.0.0.1:{port}/level/Level1.tmx";
            Assert.Equal(AssetsFixture.MapText(1), await GetWhenServed(url));
            // The answer must come from a server that survived. Its collected output becomes the
            // failure message.
            Assert.False(server.HasExited, string.Join("\n", output));
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
            // Waiting after the kill makes sure the process is gone before Dispose clears up the
            // fixture.
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
        }
    }

    // Closed connections leave the server's count as it notices them: ask until it answers (or a minute has passed).
    private static async Task<string> GetWhenServed(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            // Once the deadline has passed the filter no longer matches and the last failure
            // reaches the test. A request that hits the 10-second timeout throws
            // TaskCanceledException, which is not retried.
            try { return await http.GetStringAsync(url); }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline) { await Task.Delay(20); }
        }
    }
}
