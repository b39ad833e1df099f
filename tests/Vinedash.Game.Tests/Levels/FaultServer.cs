/*
 * Accepts loopback connections and answers each according to the Fault chosen at construction. The
 * constructor starts the listener and leaves AcceptLoop running; that hands each client to Serve,
 * which reads the request head, counts it, asks the goodBody callback for the right bytes and then
 * sends or spoils them. One token source stops the loop and the connections. Dispose cancels it,
 * closes the listener and waits briefly for the connection tasks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vinedash.Game.Tests.Levels;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers every request with one kind of fault (or properly, for "ok").
/// Every connection is served on its own task, each bounded in time; all stop when the server is disposed.
/// </summary>
internal sealed class FaultServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side.
    /// BaseAddress reads the real port, which exists once Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, byte[]> _goodBody;
    /// <summary>
    /// Guarded by a lock on the list itself: the accept loop adds to it while Dispose copies it.
    /// </summary>
    private readonly List<Task> _connections = new();
    /// <summary>
    /// Raised from several connection tasks and read by the test, hence Interlocked and Volatile.
    /// </summary>
    private int _requests;

    /// <param name="fault">The kind of answer: "ok", "500", "no answer", "1 byte per second", "truncated", "garbage",
    /// "html", "{}", "304", "huge length", "huge manifest", "redirect loop", "204", "206".</param>
    /// <param name="goodBody">The right body for a path.</param>
    public FaultServer(string fault, Func<string, byte[]> goodBody)
    {
        Fault = fault;
        _goodBody = goodBody;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Fault { get; }
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Serve is stored, not awaited, so a stalled client does not hold up the next one.
                lock (_connections) _connections.Add(Serve(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the socket on every way out, which is also how the client learns that a short
        // answer has ended.
        using var _ = client;
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Ends a connection after 30 seconds even if nobody disposes the server; the link to _stop
        // ends it sooner.
        bound.CancelAfter(TimeSpan.FromSeconds(30));
        var token = bound.Token;
        try
        {
            var stream = client.GetStream();
            string path = await ReadRequestPath(stream, token);
            // A client that leaves before completing its head, or sends no path, is neither
            // counted nor answered.
            if (path == null) return;
            Interlocked.Increment(ref _requests);
            byte[] good = _goodBody(path);
            switch (Fault)
            {
                case "ok": await Reply(stream, "200 OK", good, token); break;
                case "500": await Reply(stream, "500 Internal Server Error", "oops"u8.ToArray(), token); break;
                case "no answer": await Task.Delay(Timeout.Infinite, token); break;
                case "1 byte per second":
                    await Head(stream, "200 OK", good.Length, token);
                    // Each byte costs a second, so a 10-byte body takes about 10 seconds, and one
                    // well over 30 bytes is cut off by the connection's time bound.
                    for (int i = 0; i < good.Length; i++)
                    {
                        await stream.WriteAsync(good.AsMemory(i, 1), token);
                        await Task.Delay(1000, token);
                    }
                    break;
                case "truncated":
                    // Promises the full length but sends half: of 101 bytes, 50 arrive before the
                    // connection closes.
                    await Head(stream, "200 OK", good.Length, token);
                    await stream.WriteAsync(good.AsMemory(0, good.Length / 2), token);
                    break;
                case "garbage":
                    var noise = new byte[good.Length];
                    // Seeded by the path's length, so the same path gets the same noise in every
                    // run. The length stays right and only the content is wrong.
                    new Random(path.Length).NextBytes(noise);
                    await Reply(stream, "200 OK", noise, token);
                    break;
                case "html": await Reply(stream, "200 OK", "<!DOCTYPE html><html><body>Sign in to continue</body></html>"u8.ToArray(), token, "text/html"); break;
                case "{}": await Reply(stream, "200 OK", "{}"u8.ToArray(), token); break;
                case "304": await Head(stream, "304 Not Modified", null, token); break;
                case "204": await Head(stream, "204 No Content", null, token); break;
                // Here the declared length matches the half that is sent, so only the status tells
                // the client that the body is incomplete.
                case "206": await Reply(stream, "206 Partial Content", good[..(good.Length / 2)], token); break;
                case "huge length":
                    // Announces 1 TiB and then sends just the good body, so a client that reserves
                    // memory by the header is caught out.
                    await Head(stream, "200 OK", 1L << 40, token);
                    await stream.WriteAsync(good, token);
                    break;
                case "huge manifest":
                    // A manifest that parses and passes every check but its size; the bundles fail.
                    if (!path.EndsWith("manifest.json", StringComparison.Ordinal)) { await Reply(stream, "500 Internal Server Error", "oops"u8.ToArray(), token); break; }
                    string text = Encoding.UTF8.GetString(good);
                    // Drops the opening brace and puts a 2097152-character property in front:
                    // {"a":1} becomes {"padding":"xxx...","a":1}. The good body must be a JSON
                    // object with at least one property, or the comma would break it.
                    string padded = "{\"padding\":\"" + new string('x', 2 << 20) + "\"," + text.TrimStart()[1..];
                    await Reply(stream, "200 OK", Encoding.UTF8.GetBytes(padded), token);
                    break;
                case "redirect loop":
                    // Points back to the requested path, so each redirect followed is a new
                    // connection and raises Requests again.
                    await WriteText(stream, $"HTTP/1.1 302 Found\r\nLocation: {path}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
                    break;
                // Not among the exceptions caught below, so a misspelt fault makes the task fail
                // and surfaces from the wait in Dispose once a request has come in.
                default: throw new ArgumentException("unknown fault " + Fault);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // A head may arrive in several reads, so reading goes on until the blank line that ends
        // it, or until 16 KB have gathered.
        while (head.Length < 16 * 1024 && !head.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer, token);
            if (n == 0) return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // From "GET /a/b HTTP/1.1" this takes "/a/b", the second word of the first line.
        string[] first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    /// <summary>
    /// A null length leaves out the Content-Length header, as the 204 and 304 answers need because
    /// they carry no body.
    /// </summary>
    private static Task Head(NetworkStream stream, string status, long? length, CancellationToken token, string type = "application/octet-stream")
        => WriteText(stream, $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nETag: \"fault\"\r\n"
                             + (length is long l ? $"Content-Length: {l}\r\n" : "") + "Connection: close\r\n\r\n", token);

    private static async Task Reply(NetworkStream stream, string status, byte[] body, CancellationToken token, string type = "application/octet-stream")
    {
        await Head(stream, status, body.Length, token, type);
        await stream.WriteAsync(body, token);
    }

    private static Task WriteText(NetworkStream stream, string text, CancellationToken token)
        => stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    public void Dispose()
    {
        // Cancelling comes first, because it wakes the accept loop and the waiting answers;
        // without it the wait below could use up its full five seconds.
        _stop.Cancel();
        _listener.Stop();
        Task[] open;
        lock (_connections) open = _connections.ToArray();
        Task.WaitAll(open, TimeSpan.FromSeconds(5));
    }
}
