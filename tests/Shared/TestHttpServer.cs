/*
 * Serves HTTP on a free loopback port for as long as the object lives. The constructor binds the
 * port and starts LoopAsync, which counts each request, keeps its headers and passes it to the
 * test's handler on a task of its own. A handler can answer through WriteAsync; the loop's task
 * closes the response afterwards. Dispose stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Vinedash.Tests;

/// <summary>A tiny loopback HTTP server whose answers a test decides, request by request.</summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;
    private int _requests;

    public TestHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // FreePort lets go of the port before the listener binds it, so another process can take
        // it in between; the filter swallows a listener error only while attempt is 0 to 4.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            BaseUrl = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseUrl + "/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(LoopAsync);
    }

    public string BaseUrl { get; private set; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Headers of the last request.</summary>
    public System.Collections.Specialized.NameValueCollection LastRequestHeaders { get; private set; }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the handler starts, so a handler reading Requests finds its own
            // request included.
            Interlocked.Increment(ref _requests);
            LastRequestHeaders = ctx.Request.Headers;
            // Not awaited, so a slow answer does not hold up the next request. A handler that
            // throws still gets its response closed, and the client is not left waiting.
            _ = Task.Run(async () =>
            {
                try { await _handler(ctx); }
                catch (Exception) { }
                finally { try { ctx.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    /// <summary>
    /// A null body sends status and headers alone, as a 304 needs.
    /// </summary>
    public static async Task WriteAsync(HttpListenerContext ctx, int status, byte[] body, string etag = null, string lastModified = null)
    {
        ctx.Response.StatusCode = status;
        if (etag != null) ctx.Response.Headers["ETag"] = etag;
        if (lastModified != null) ctx.Response.Headers["Last-Modified"] = lastModified;
        if (body != null)
        {
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}
