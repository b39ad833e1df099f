using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;

namespace Vinedash.LevelServer;

/// <summary>Raised for a command line the server does not understand.</summary>
public sealed class LevelServerArgumentException(string message) : Exception(message);

/// <summary>The server's settings, from the command line.</summary>
public sealed class LevelServerOptions
{
    /// <summary>Listening address when none is given: loopback only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string Usage =
        "usage: Vinedash.LevelServer [--urls URL[;URL...]] [--content DIR | --assets DIR] [--version V] [--platform P]\n" +
        "                            [--max-connections N]\n" +
        "  --urls     listening addresses (default " + DefaultUrl + ")\n" +
        "  --max-connections  connections open at once; more are refused until some close\n" +
        "             (default: a margin below the process's open-file limit)\n" +
        "  --content  serve this content folder as it is (see Vinedash.Tools layout-server)\n" +
        "  --assets   lay out this assets folder at start and serve that (default: the repository's assets/)\n" +
        "  --version, --platform  manifest folder names for the start-up layout (default " + ContentLayout.DefaultVersion + ", " + ContentLayout.DefaultPlatform + ")";

    public string[] Urls { get; set; } = [DefaultUrl];
    public string ContentDir { get; set; }
    public string AssetsDir { get; set; }
    public string Version { get; set; } = ContentLayout.DefaultVersion;
    public string Platform { get; set; } = ContentLayout.DefaultPlatform;
    public bool Help { get; set; }

    /// <summary>Connections open at once; null picks <see cref="ConnectionLimit.ForThisProcess"/>.</summary>
    public int? MaxConnections { get; set; }

    /// <summary>See <see cref="StaticContent.ChunkRead"/>.</summary>
    internal Action<string, long> ChunkRead { get; set; }

    /// <summary>Where the one-line-per-request log goes; the console unless a caller sets it.</summary>
    public TextWriter Log { get; set; }

    public static LevelServerOptions Parse(string[] args)
    {
        var o = new LevelServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i], value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { value = arg[(eq + 1)..]; arg = arg[..eq]; }
            string Next()
            {
                if (value != null) return value;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LevelServerArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--urls":
                    o.Urls = Next().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (o.Urls.Length == 0) throw new LevelServerArgumentException("--urls needs at least one address");
                    break;
                case "--content": o.ContentDir = Next(); break;
                case "--assets": o.AssetsDir = Next(); break;
                case "--version": o.Version = Next(); break;
                case "--platform": o.Platform = Next(); break;
                case "--max-connections":
                    string text = Next();
                    if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int max) || max < 1)
                        throw new LevelServerArgumentException($"--max-connections needs a whole number from 1, not '{Vinedash.Engine.Echo.Of(text)}'");
                    o.MaxConnections = max;
                    break;
                case "-h" or "--help": o.Help = true; break;
                default: throw new LevelServerArgumentException($"Unknown argument '{Vinedash.Engine.Echo.Of(args[i])}'");
            }
        }
        if (o.ContentDir != null && o.AssetsDir != null)
            throw new LevelServerArgumentException("Give either --content or --assets, not both");
        return o;
    }
}

/// <summary>
/// The level storage server: static files of one content folder with ETag, Last-Modified and conditional GET.
/// Build it with <see cref="Build(LevelServerOptions)"/>, or start it on a port of its own with
/// <see cref="StartAsync(LevelServerOptions, CancellationToken)"/> (port 0 picks a free one).
/// </summary>
public static class LevelServerApp
{
    /// <summary>Builds the server from command-line arguments.</summary>
    public static WebApplication Build(string[] args) => Build(LevelServerOptions.Parse(args));

    /// <summary>Builds the server. Without a content folder the assets are laid out into a temporary folder,
    /// which is removed when the server stops.</summary>
    public static WebApplication Build(LevelServerOptions options)
    {
        var log = options.Log ?? Console.Out;
        string content = options.ContentDir;
        string temp = null;
        if (content == null)
        {
            string assets = options.AssetsDir ?? ContentLayout.FindAssets(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
            if (assets == null)
                throw new LevelServerArgumentException("No content to serve: no assets folder found from here; pass --content DIR or --assets DIR");
            RemoveStaleTemporaryFolders(Path.GetTempPath(), log);
            temp = Path.Combine(Path.GetTempPath(), $"{TemporaryPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                var report = ContentLayout.Layout(assets, temp, options.Version, options.Platform);
                foreach (var w in report.Warnings) log.WriteLine("warning: " + w);
                log.WriteLine($"Laid out {report.Written.Count} files from {Path.GetFullPath(assets)}");
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            content = temp;
        }
        else if (!Directory.Exists(content))
        {
            throw new LevelServerArgumentException($"Content folder not found: {content}");
        }

        var files = new StaticContent(content) { ChunkRead = options.ChunkRead };
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(LevelServerApp).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(options.Urls);
        // Connections over the cap are accepted and closed at once, before the next is accepted; the short queue of
        // connections waiting to be accepted keeps a burst of them in the system, not in the process.
        builder.WebHost.UseSockets(s => s.Backlog = ConnectionLimit.Backlog);
        builder.Services.AddSingleton<IConnectionListenerFactory>(sp => new CappedListenerFactory(
            new SocketTransportFactory(sp.GetRequiredService<IOptions<SocketTransportOptions>>(), sp.GetRequiredService<ILoggerFactory>()),
            options.MaxConnections, log));
        if (options.Log != null) builder.Logging.ClearProviders();
        if (temp != null) builder.Services.AddSingleton(_ => new TemporaryFolder(temp));
        var app = builder.Build();
        // Resolved now so the container owns it: the laid-out folder goes when the server is disposed.
        if (temp != null) app.Services.GetRequiredService<TemporaryFolder>();

        app.Use(async (context, next) =>
        {
            try { await next(context); }
            finally
            {
                var req = context.Request;
                log.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {req.Method} {req.Path}{req.QueryString} {context.Response.StatusCode}");
            }
        });
        app.Run(files.HandleAsync);

        app.Lifetime.ApplicationStarted.Register(() =>
            log.WriteLine($"Serving {files.Root} at {string.Join(", ", Addresses(app))} (at most {Cap(app)} connections at once)"));
        return app;
    }

    /// <summary>Builds and starts the server; the result knows the address it is bound to.</summary>
    public static async Task<RunningLevelServer> StartAsync(LevelServerOptions options, CancellationToken ct = default)
    {
        var app = Build(options);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return new RunningLevelServer(app, Addresses(app).First());
    }

    /// <summary>The connections the server keeps open at once (counted when it bound its first address).</summary>
    public static int Cap(WebApplication app)
        => app.Services.GetServices<IConnectionListenerFactory>().OfType<CappedListenerFactory>().Single().Cap;

    /// <summary>The addresses the started server listens on (actual ports, also when port 0 was asked for).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>Start of the name of the folders the server lays its content out in; the owner's process id follows.</summary>
    public const string TemporaryPrefix = "vinedash-level-server-";

    /// <summary>Removes the laid-out folders of servers that died without cleaning up (killed): those whose owner
    /// process is gone, and those of the older unnumbered naming that nobody touched for a day.</summary>
    public static int RemoveStaleTemporaryFolders(string tempRoot, TextWriter log)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateDirectories(tempRoot, TemporaryPrefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (string dir in candidates)
        {
            string rest = Path.GetFileName(dir)[TemporaryPrefix.Length..];
            int dash = rest.IndexOf('-');
            bool stale = dash > 0 && int.TryParse(rest[..dash], out int pid)
                ? !IsRunning(pid)
                : rest.Length == 32 && Directory.GetLastWriteTimeUtc(dir) < DateTime.UtcNow.AddDays(-1);
            if (!stale) continue;
            TryDelete(dir);
            if (!Directory.Exists(dir))
            {
                removed++;
                log.WriteLine($"Removed the stale content folder {dir}");
            }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private sealed class TemporaryFolder(string path) : IDisposable
    {
        public void Dispose() => TryDelete(path);
    }
}

/// <summary>A started level server; disposing stops it.</summary>
public sealed class RunningLevelServer(WebApplication app, string baseAddress) : IAsyncDisposable
{
    public WebApplication App { get; } = app;

    /// <summary>The first bound address, for example "http://127.0.0.1:5080".</summary>
    public string BaseAddress { get; } = baseAddress.TrimEnd('/');

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
