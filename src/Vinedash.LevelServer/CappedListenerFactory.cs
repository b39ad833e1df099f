using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Vinedash.LevelServer;

/// <summary>
/// Keeps the connections open at once to a cap, shared by every listening address. A connection over the cap is
/// refused where it is accepted: closed before the next one is accepted, so however slowly the rest of the server runs
/// (a machine so busy that queued work waits seconds), refused connections hold at most one descriptor per listening
/// address. (Refused later, on the thread pool, they piled up behind an accept loop that outran it: on a busy machine a
/// server at an open-file limit of 320 peaked at 319 descriptors, and sometimes died.)
/// The cap is the one given, else <see cref="ConnectionLimit.ForThisProcess"/> counted once the first address is
/// bound, when the listening sockets and the socket engine hold their descriptors.
/// </summary>
public sealed class CappedListenerFactory : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly IConnectionListenerFactory _inner;
    private readonly TextWriter _log;
    private readonly object _gate = new();
    private int _cap;
    private int _open;
    private long _refusedSinceFull;
    private bool _full;

    public CappedListenerFactory(IConnectionListenerFactory inner, int? cap, TextWriter log)
    {
        _inner = inner;
        _cap = cap ?? 0;
        _log = log;
    }

    /// <summary>The cap (0 until the first address is bound when it is counted).</summary>
    public int Cap => Volatile.Read(ref _cap);

    /// <summary>Connections open now.</summary>
    public int Open => Volatile.Read(ref _open);

    public bool CanBind(EndPoint endpoint) => _inner is not IConnectionListenerFactorySelector s || s.CanBind(endpoint);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var listener = await _inner.BindAsync(endpoint, cancellationToken);
        lock (_gate)
            if (_cap == 0) _cap = ConnectionLimit.ForThisProcess();
        return new CappedListener(listener, this);
    }

    // True when the connection may stay; counts it.
    private bool TryTake()
    {
        lock (_gate)
        {
            if (_open < _cap)
            {
                _open++;
                return true;
            }
            _refusedSinceFull++;
            if (_full) return false;
            _full = true;
        }
        _log.WriteLine($"At the cap of {_cap} connections open at once: new connections are refused until some close");
        return false;
    }

    private void Release()
    {
        long refused;
        lock (_gate)
        {
            _open--;
            if (!_full) return;
            _full = false;
            refused = _refusedSinceFull;
            _refusedSinceFull = 0;
        }
        _log.WriteLine($"Below the cap again: accepting connections ({refused} refused meanwhile)");
    }

    private sealed class CappedListener(IConnectionListener inner, CappedListenerFactory owner) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                var connection = await inner.AcceptAsync(cancellationToken);
                if (connection == null) return null;
                if (owner.TryTake()) return new CountedConnection(connection, owner);
                connection.Abort();
                await connection.DisposeAsync();
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }

    /// <summary>The accepted connection as it is, which gives its place back when it is disposed.</summary>
    private sealed class CountedConnection(ConnectionContext inner, CappedListenerFactory owner) : ConnectionContext
    {
        private int _released;

        public override IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object> Items { get => inner.Items; set => inner.Items = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
        public override EndPoint LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

        public override void Abort() => inner.Abort();

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync();
            }
            finally
            {
                if (Interlocked.Exchange(ref _released, 1) == 0) owner.Release();
            }
        }
    }
}
