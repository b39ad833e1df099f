/*
 * Plants a link to an endless device where the HTTP client keeps its cache entry, then checks that
 * a request to a refusing port still ends in a plain failure.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Vinedash.Engine.Networking;

namespace Vinedash.Engine.Tests.Networking;

public sealed class HttpCacheFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-cachefile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task ACacheFileThatIsADeviceReadsAsNoCacheInsteadOfHanging()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        string url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/manifest.json";
        probe.Stop(); // nothing listens: the request is refused at once
        Directory.CreateDirectory(_dir);
        // Must match the client's own naming, the lowercase hex SHA-256 of the address, or the
        // planted link would not be read.
        string cacheFile = Path.Combine(_dir, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))) + ".cache");
        // Reading /dev/zero never reaches an end, so reading the whole file would not return.
        File.CreateSymbolicLink(cacheFile, "/dev/zero");

        using var client = new CachedHttpClient(_dir, TimeSpan.FromSeconds(5));
        // Turns a hang into a TimeoutException after 30 seconds.
        var response = await client.GetAsync(url).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(response.IsSuccess);
        Assert.False(response.FromCache);
    }
}
