/*
 * Runs the remote configuration start-up against a small local HTTP server, a dead address, and
 * addresses that are switched off or unusable. Each test writes its settings first, then starts
 * the manager through its init job and steps the host until the manager has settled. After that it
 * compares the dependency status, the last fetch status, the flag the game reads and the logged
 * lines. The fixture has to exist before the settings are written and the job is run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Services.Backends;
using Vinedash.Scripts.Manager.RemoteConfig;
using Vinedash.Tests;

namespace Vinedash.Game.Tests.Services;

/// <summary>
/// The flag under test is true by default, so only a body that sets it to false can show that a
/// fetched value replaced the default.
/// </summary>
public class RemoteConfigTests
{
    /// <summary>Serves one body at "/remote-config.json" on a free local port.</summary>
    private sealed class ConfigServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Counts every request, whatever its path, so a retry or a request to a wrong address
        /// would show up too.
        /// </summary>
        public int Requests;

        public ConfigServer(string body)
        {
            // HttpListener needs an explicit port, so a socket bound to port 0 lets the system
            // choose a free one, which is released before the listener takes it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(BaseUrl + "/");
            _listener.Start();
            // The loop runs beside the test, because the test's own thread is busy stepping the
            // host while the request is answered.
            Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes the pending wait throw, and that ends the loop.
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // The increment is atomic because this runs on a pool thread while the test
                    // reads the count from its own.
                    Interlocked.Increment(ref Requests);
                    bool found = ctx.Request.Url?.AbsolutePath == "/remote-config.json";
                    ctx.Response.StatusCode = found ? 200 : 404;
                    byte[] bytes = Encoding.UTF8.GetBytes(found ? body : "missing");
                    ctx.Response.OutputStream.Write(bytes);
                    ctx.Response.Close();
                }
            });
        }

        public string BaseUrl { get; }

        public void Dispose() => _listener.Close();
    }

    /// <summary>
    /// Returns the manager as the job left it, with the fetch possibly still running; callers step
    /// until it has settled before checking results.
    /// </summary>
    private static RemoteConfigManager Start()
    {
        new RemoteConfigInitJob().Run();
        return Locator<RemoteConfigManager>.Instance;
    }

    private static void StepUntilSettled(ServicesFixture fx, RemoteConfigManager manager)
        => HostWait.Until(fx.Host, manager.Settled, "the remote configuration start-up");

    [Theory]
    [InlineData("{\"show_fly_ads_immediately\":false,\"other\":3}", false, LastFetchStatus.Success)]
    [InlineData("{\"show_fly_ads_immediately\":\"true\"}", true, LastFetchStatus.Success)]
    [InlineData("{}", true, LastFetchStatus.Success)] // nothing remote: the default answers
    [InlineData("[1,2]", true, LastFetchStatus.Failure)]
    [InlineData("not json", true, LastFetchStatus.Failure)]
    public void AReachableServiceReplacesTheDefaultOnceFetched(string body, bool expected, LastFetchStatus status)
    {
        using var fx = new ServicesFixture();
        using var server = new ConfigServer(body);
        // Only the server's base address is set, so a successful fetch also proves that the path
        // "/remote-config.json" is appended to it.
        Settings.SetString("levelServer", server.BaseUrl); // the address follows the level server by default
        var manager = Start();
        Assert.Equal(DependencyStatus.UnavailableOther, manager.dependencyStatus); // start-up does not wait

        StepUntilSettled(fx, manager);

        Assert.Equal(DependencyStatus.Available, manager.dependencyStatus);
        // Valid JSON is not enough: "[1,2]" parses but is no object, so it counts as a failure
        // just like "not json".
        Assert.Equal(status, RemoteConfigService.DefaultInstance.Info.LastFetchStatus);
        // The string "true" is accepted as a boolean, and after a failed fetch the default still
        // answers.
        Assert.Equal(expected, manager.IsShowFlyAdsImmediately);
        Assert.Equal(1, server.Requests);
        // Even a failed fetch logs no error, as the two unusable bodies show.
        Assert.Empty(fx.Lines(LogLevel.Error));
    }

    [Fact]
    public void WithoutAReachableServiceTheDefaultStaysTrue()
    {
        using var fx = new ServicesFixture();
        // Nothing is expected to listen on this local port, so the fetch fails without leaving the
        // machine.
        Settings.SetString(RemoteConfigService.AddressSettingKey, "http://127.0.0.1:9/remote-config.json");
        var manager = Start();
        StepUntilSettled(fx, manager);
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigService.DefaultInstance.Info.LastFetchStatus);
        Assert.True(manager.IsShowFlyAdsImmediately);
        Assert.Empty(fx.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("none", "UnavailableDisabled", null, true)] // switched off on purpose: the defaults answer
    [InlineData("NONE", "UnavailableDisabled", null, true)]
    [InlineData("ftp://example.invalid/config.json", "UnavailableInvalid", "Could not resolve all remote configuration dependencies: UnavailableInvalid", false)]
    public void AnAddressThatIsOffOrUnusableFetchesNothing(string address, string status, string error, bool flyAdsAtOnce)
    {
        using var fx = new ServicesFixture();
        Settings.SetString(RemoteConfigService.AddressSettingKey, address);
        var manager = Start();
        StepUntilSettled(fx, manager);
        Assert.Equal(status, manager.dependencyStatus.ToString());
        // A null error means that no error line at all may be logged; otherwise the given line
        // must be the only one.
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, fx.Lines(LogLevel.Error));
        // The notice about being switched off appears once for "none" in either case, and not for
        // the unusable address.
        Assert.Equal(error == null ? 1 : 0, fx.Lines(LogLevel.Info).Count(l => l.StartsWith("Remote configuration is switched off")));
        Assert.Equal(flyAdsAtOnce, manager.IsShowFlyAdsImmediately); // an unusable address sets no defaults
        Assert.Equal(LastFetchStatus.Pending, RemoteConfigService.DefaultInstance.Info.LastFetchStatus); // nothing fetched
    }
}
